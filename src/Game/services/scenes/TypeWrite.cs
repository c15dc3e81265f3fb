using System.Collections;
using Engine;

namespace Muro;

/// <summary>
/// Types the text widget beside it out character by character in real time, each time it is
/// enabled; a press of the primary pointer anywhere shows the whole text at once.
/// </summary>
public class TypeWrite : Behaviour
{
    /// <summary>The whole text to show.</summary>
    public string fulltext = "";

    /// <summary>Typing is to finish now.</summary>
    public bool control;

    /// <summary>What is shown now.</summary>
    public string currenttext = "";

    /// <summary>Seconds of real time per character.</summary>
    public float interval = 0.05f;

    private Routine? _typing;

    /// <summary>The text is still being typed out.</summary>
    public bool typing => _typing is { isDone: false };

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) control = true;
    }

    protected override void OnEnable() => _typing = StartRoutine(Type());

    protected override void OnDisable()
    {
        StopRoutine(_typing);
        _typing = null;
        Show("");
        control = false;
        Log.Info("全文為 " + fulltext);
    }

    private IEnumerator Type()
    {
        for (var i = 0; i <= fulltext.Length && !control; i++)
        {
            Show(fulltext[..i]);
            yield return new WaitForSecondsRealtime(interval);
        }
        Show(fulltext);
    }

    private void Show(string text)
    {
        currenttext = text;
        var widget = GetComponent<Text>();
        if (widget != null) widget.text = text;
    }
}
