namespace Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A flag that stays set until a transition whose conditions use it is taken.</summary>
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>The bool or trigger is set.</summary>
    If,
    /// <summary>The bool or trigger is not set.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>
/// A state machine description shared by every animator that plays it: parameters, layers of
/// states with clips, transitions on conditions over the parameters. A settings asset (".asset.xml").
/// </summary>
public sealed class AnimatorController : SettingsAsset
{
    public List<AnimatorParameter> parameters = new();
    public List<AnimatorLayer> layers = new();

    private bool _validated;

    public AnimatorParameter? FindParameter(string parameterName) => parameters.Find(p => p.name == parameterName);

    /// <summary>Checks names and references once; throws naming the controller and the element at fault.</summary>
    public void Validate()
    {
        if (_validated) return;
        var where = $"controller '{name}': ";
        var seen = new HashSet<string>();
        foreach (var p in parameters)
        {
            if (p.name.Length == 0) throw new InvalidDataException(where + "a parameter has no name");
            if (!seen.Add(p.name)) throw new InvalidDataException(where + $"parameter '{p.name}' is declared twice");
        }
        foreach (var layer in layers)
        {
            var at = where + $"layer '{layer.name}': ";
            if (layer.states.Count == 0) throw new InvalidDataException(at + "it has no states");
            var states = new HashSet<string>();
            foreach (var s in layer.states)
                if (!states.Add(s.name)) throw new InvalidDataException(at + $"state '{s.name}' is declared twice");
            if (layer.defaultState.Length > 0 && !states.Contains(layer.defaultState))
                throw new InvalidDataException(at + $"default state '{layer.defaultState}' does not exist");
            foreach (var t in layer.anyStateTransitions) CheckTransition(t, at + "any state: ", states);
            foreach (var s in layer.states)
                foreach (var t in s.transitions) CheckTransition(t, at + $"state '{s.name}': ", states);
        }
        _validated = true;
    }

    private void CheckTransition(AnimatorTransition t, string at, HashSet<string> states)
    {
        if (!states.Contains(t.destination)) throw new InvalidDataException(at + $"transition to unknown state '{t.destination}'");
        foreach (var c in t.conditions)
        {
            var p = FindParameter(c.parameter) ?? throw new InvalidDataException(at + $"condition on unknown parameter '{c.parameter}'");
            var flag = p.type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
            var flagMode = c.mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot;
            if (flag != flagMode || (p.type == AnimatorParameterType.Float && c.mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual))
                throw new InvalidDataException(at + $"condition {c.mode} does not apply to {p.type} parameter '{p.name}'");
        }
    }

}

[Serializable]
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    public AnimatorParameter() { }

    public AnimatorParameter(string name, AnimatorParameterType type)
    {
        this.name = name;
        this.type = type;
    }
}

[Serializable]
public sealed class AnimatorLayer
{
    public string name = "";
    /// <summary>The weight the layer starts with; the first layer always counts fully.</summary>
    public float defaultWeight = 1f;
    /// <summary>The state the layer starts in; empty means the first state.</summary>
    public string defaultState = "";
    public List<AnimatorState> states = new();
    /// <summary>Transitions taken from whatever state is current (never into the current state itself).</summary>
    public List<AnimatorTransition> anyStateTransitions = new();

    /// <summary>The first state of that name; a loop, since it runs on every transition.</summary>
    public AnimatorState? FindState(string stateName)
    {
        foreach (var state in states)
            if (state.name == stateName) return state;
        return null;
    }

    internal AnimatorState entryState => defaultState.Length > 0 ? FindState(defaultState)! : states[0];
}

[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public float speed = 1f;
    public List<AnimatorTransition> transitions = new();
    /// <summary>Called when the state is entered; settings assets, so shared by every animator of the controller.</summary>
    public List<StateMachineBehaviour> behaviours = new();

    /// <summary>Seconds one pass of the state takes: its clip's length, or one second without a clip.</summary>
    public float length => clip != null && clip.length > 0f ? clip.length : 1f;

    public bool loop => clip?.loop ?? false;
}

[Serializable]
public sealed class AnimatorTransition
{
    public string destination = "";
    public List<AnimatorCondition> conditions = new();
    /// <summary>Wait until the state's normalised time reaches <see cref="exitTime"/> (each pass when below 1 on a looping state).</summary>
    public bool hasExitTime;
    public float exitTime = 1f;
    /// <summary>Seconds of cross-fade into the destination; 0 switches at once.</summary>
    public float duration;
}

[Serializable]
public struct AnimatorCondition
{
    public string parameter;
    public AnimatorConditionMode mode;
    public float threshold;

    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        this.parameter = parameter;
        this.mode = mode;
        this.threshold = threshold;
    }
}

/// <summary>
/// Code attached to a state, called by the animator that enters it. A settings asset (states list
/// them with asset="path"), shared by every animator that plays the controller: keep per-object
/// state on the animator's object.
/// </summary>
public abstract class StateMachineBehaviour : SettingsAsset
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

/// <summary>What a layer is playing.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
    {
        this.name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    public string name { get; }
    public int shortNameHash => Animator.StringToHash(name);
    /// <summary>Passes played: the whole part counts loops, 1 is the end of a non-looping state.</summary>
    public float normalizedTime { get; }
    public float length { get; }
    public float speed { get; }
    public bool loop { get; }

    public bool IsName(string stateName) => name == stateName;
}
