using Engine;

namespace Muro;

/// <summary>A dialog whose option buttons report the chosen option as a text.</summary>
public class SelectDialog : Behaviour
{
    /// <summary>An event carrying the chosen option.</summary>
    [Serializable]
    public sealed class SelectEvent : EventBinding<string>
    {
    }

    /// <summary>Raised with the chosen option.</summary>
    public SelectEvent onSelect = new();

    /// <summary>Called by the option buttons with their option text.</summary>
    public void Select(string option) => onSelect.Invoke(option);
}
