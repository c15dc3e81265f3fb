using System.Globalization;
using Engine;

namespace Muro;

/// <summary>
/// Lets template events drive the animator on its object with one text argument: a parameter
/// name, or a name, <see cref="splitter"/> and a value. Bad arguments are logged and set nothing.
/// </summary>
public class AnimatorSetter : Behaviour
{
    private Animator? _animator;
    private HashSet<string> _names = new();

    /// <summary>The separator between parameter name and value, for all setters; taken literally, so "." or "+" work too.</summary>
    public static char splitter { get; set; } = '=';

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        if (_animator != null && _animator.hasController) _names = _animator.parameters.Select(p => p.name).ToHashSet();
    }

    public void SetTrigger(string value)
    {
        if (GetParameter(value, false, out var name, out _)) _animator!.SetTrigger(name);
    }

    public void ToggleBool(string value)
    {
        if (GetParameter(value, false, out var name, out _)) _animator!.SetBool(name, !_animator.GetBool(name));
    }

    public void SetBool(string value)
    {
        if (GetParameter(value, true, out var name, out var v)) _animator!.SetBool(name, v.ToLowerInvariant().StartsWith('t'));
    }

    public void SetInt(string value)
    {
        if (!GetParameter(value, true, out var name, out var v)) return;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) _animator!.SetInteger(name, n);
        else Log.Error("參數值 '" + v + "' 轉換整數失敗。");
    }

    public void SetFloat(string value)
    {
        if (!GetParameter(value, true, out var name, out var v)) return;
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) _animator!.SetFloat(name, f);
        else Log.Error("參數值 '" + v + "' 轉換浮點數失敗。");
    }

    /// <summary>Splits "name=value" at the first separator (or takes a bare name) and checks the name.</summary>
    private bool GetParameter(string? text, bool withValue, out string name, out string value)
    {
        text ??= "";
        name = text;
        value = "";
        if (withValue)
        {
            var at = text.IndexOf(splitter);
            if (at < 0)
            {
                Log.Error("參數格式需為：名" + splitter + "值");
                return false;
            }
            name = text[..at];
            value = text[(at + 1)..];
        }
        if (name.Length == 0)
        {
            Log.Error("參數不能是空值！");
            return false;
        }
        if (!_names.Contains(name))
        {
            Log.Error("未定義參數名：" + name);
            return false;
        }
        return true;
    }
}
