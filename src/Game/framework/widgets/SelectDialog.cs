using Engine;

namespace Muro;

/// <summary>A dialog whose option buttons report the chosen option as a text.</summary>
public class SelectDialog : Behaviour
{
    /// <summary>Raised with the chosen option.</summary>
    public EventBinding<string> onSelect = new();

    /// <summary>Called by the option buttons with their option text.</summary>
    public void Select(string option) => onSelect.Invoke(option);
}
