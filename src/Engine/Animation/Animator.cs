namespace Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: slows and stops with the time scale.</summary>
    Normal,
    /// <summary>Unscaled frame time, for UI that keeps moving while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: holds the parameter values, moves each
/// layer through its states, writes the clips' tracks and fires their events. It advances itself
/// once a frame in the animator pass (after Update and routines, so parameters set there count in
/// the same frame, and before LateUpdate, which sees this frame's pose); code may
/// also call <see cref="Update(float)"/>, with 0 to apply a change at once.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? controller;
    public AnimatorUpdateMode updateMode;
    public float speed = 1f;

    private AnimatorController? _bound;
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, int> _parameterIndex = new();
    private float[] _values = Array.Empty<float>();
    private LayerRuntime[] _layers = Array.Empty<LayerRuntime>();
    private readonly Dictionary<AnimationTrack, TrackBinding?> _tracks = new();
    private readonly Dictionary<(object, string), MemberBinding> _members = new();
    // The members this frame's pose writes, in the order the layers first touched them.
    private readonly List<MemberBinding> _frameOrder = new();
    private int _frameStamp;

    public bool hasController => controller != null;

    /// <summary>The declared parameters, in declaration order (empty without a controller).</summary>
    public AnimatorParameter[] parameters { get { Bind(); return _parameters.ToArray(); } }

    public int parameterCount { get { Bind(); return _parameters.Count; } }

    public int layerCount { get { Bind(); return _layers.Length; } }

    /// <summary>A stable hash of a name (state names, parameter names).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var ch in name) h = (h ^ ch) * 16777619;
            return h;
        }
    }

    // ---- parameters ----

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    /// <summary>
    /// Sets a trigger; it stays set until a transition consumes it. On a bool parameter it sets the
    /// bool, which stays true until set false: a name declared as a bool can be fired like a trigger.
    /// </summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    /// <summary>Clears a trigger (or a bool fired as one).</summary>
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    public bool HasParameter(string name) { Bind(); return _parameterIndex.ContainsKey(name); }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        if (Slot(name, type) is int i) _values[i] = value;
    }

    private float Get(string name, AnimatorParameterType type) => Slot(name, type) is int i ? _values[i] : 0f;

    private int? Slot(string name, AnimatorParameterType type)
    {
        Bind();
        if (!_parameterIndex.TryGetValue(name, out var i))
        {
            Log.Warning($"{this.name}: animator has no parameter '{name}'");
            return null;
        }
        var declared = _parameters[i].type;
        var fits = declared == type
            || (type == AnimatorParameterType.Trigger && declared == AnimatorParameterType.Bool)
            || (type == AnimatorParameterType.Bool && declared == AnimatorParameterType.Trigger);
        if (!fits)
        {
            Log.Warning($"{this.name}: animator parameter '{name}' is a {declared}, not a {type}");
            return null;
        }
        return i;
    }

    // ---- layers and states ----

    public string GetLayerName(int layer) => Layer(layer).data.name;

    public int GetLayerIndex(string layerName)
    {
        Bind();
        return Array.FindIndex(_layers, l => l.data.name == layerName);
    }

    /// <summary>The first layer always weighs 1.</summary>
    public float GetLayerWeight(int layer)
    {
        var l = Layer(layer);
        return layer == 0 ? 1f : l.weight;
    }

    public void SetLayerWeight(int layer, float weight)
    {
        var l = Layer(layer);
        if (layer > 0) l.weight = weight;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var l = Layer(layer);
        return Info(l.current, l.time);
    }

    /// <summary>The state a layer is fading into; a default value when it is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var l = Layer(layer);
        return l.next != null ? Info(l.next, l.nextTime) : default;
    }

    public bool IsInTransition(int layer) => Layer(layer).next != null;

    /// <summary>
    /// Jumps to a state at once, dropping any transition. With layer -1 the first layer that has the
    /// state is used. The new pose shows at the next update.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        Bind();
        for (var i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var state = _layers[i].data.FindState(stateName);
            if (state == null) continue;
            Enter(i, state, normalizedTime * state.length);
            return;
        }
        Log.Warning($"{name}: animator has no state '{stateName}'" + (layer >= 0 ? $" on layer {layer}" : ""));
    }

    // ---- running ----

    /// <summary>The frame's advance (the animator pass, after routines and before late updates).</summary>
    internal void AdvanceFrame()
    {
        if (controller != null) Update(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    internal override void EnterWorld(World world) => world.animators.Add(this);
    internal override void LeaveWorld(World world) => world.animators.Remove(this);

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds and writes the pose.</summary>
    public void Update(float deltaTime)
    {
        Bind();
        if (_bound == null) return;
        var dt = deltaTime * speed;
        for (var i = 0; i < _layers.Length; i++) Advance(i, dt);
        WritePose();
    }

    private void Advance(int index, float dt)
    {
        var l = _layers[index];
        if (l.current == null) Enter(index, l.data.entryState, 0f);
        var weight = index == 0 ? 1f : l.weight;

        var prev = l.time;
        l.time += dt * l.current!.speed;
        FireEvents(l.current, prev, l.time, ref l.fromStart, weight);

        if (l.next != null)
        {
            var prevNext = l.nextTime;
            l.nextTime += dt * l.next.speed;
            FireEvents(l.next, prevNext, l.nextTime, ref l.nextFromStart, weight);
            l.elapsed += MathF.Abs(dt);
            if (l.elapsed >= l.duration) Finish(l);
            return;
        }

        var t = Choose(l, prev);
        if (t == null) return;
        Consume(t);
        var destination = l.data.FindState(t.destination)!;
        if (t.duration <= 0f) { Enter(index, destination, 0f); return; }
        l.next = destination;
        l.nextTime = 0f;
        l.nextFromStart = true;
        l.elapsed = 0f;
        l.duration = t.duration;
        EnterBehaviours(destination, 0f, index);
    }

    private static void Finish(LayerRuntime l)
    {
        l.current = l.next;
        l.time = l.nextTime;
        l.fromStart = l.nextFromStart;
        l.next = null;
    }

    private void Enter(int index, AnimatorState state, float time)
    {
        var l = _layers[index];
        l.current = state;
        l.time = time;
        l.fromStart = true;
        l.next = null;
        EnterBehaviours(state, time, index);
    }

    private void EnterBehaviours(AnimatorState state, float time, int index)
    {
        foreach (var b in state.behaviours)
        {
            try { b.OnStateEnter(this, Info(state, time), index); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Any-state transitions first, then the current state's, in order; the first that holds wins.</summary>
    private AnimatorTransition? Choose(LayerRuntime l, float prevTime)
    {
        var state = l.current!;
        foreach (var t in l.data.anyStateTransitions)
            if (t.destination != state.name && Holds(t, state, prevTime, l.time)) return t;
        foreach (var t in state.transitions)
            if (Holds(t, state, prevTime, l.time)) return t;
        return null;
    }

    private bool Holds(AnimatorTransition t, AnimatorState state, float prevTime, float time)
    {
        if (t.hasExitTime && !ExitReached(t.exitTime, state, prevTime / state.length, time / state.length)) return false;
        foreach (var c in t.conditions)
        {
            var v = _values[_parameterIndex[c.parameter]];
            var ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                _ => v != c.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>A looping state with an exit time below 1 may leave at that point of every pass; otherwise once the time is reached.</summary>
    private static bool ExitReached(float exitTime, AnimatorState state, float prevNormalized, float normalized)
    {
        if (!state.loop || exitTime >= 1f) return normalized >= exitTime;
        var crossing = MathF.Floor(normalized - exitTime) + exitTime;
        return crossing >= 0f && crossing >= prevNormalized;
    }

    /// <summary>The transition used its triggers up; bools fired as triggers stay as they are.</summary>
    private void Consume(AnimatorTransition t)
    {
        foreach (var c in t.conditions)
        {
            var i = _parameterIndex[c.parameter];
            if (_parameters[i].type == AnimatorParameterType.Trigger) _values[i] = 0f;
        }
    }

    // ---- events ----

    /// <summary>Fires the events whose times fall in (from, to], or [from, to] on a state's first advance.</summary>
    private void FireEvents(AnimatorState state, float from, float to, ref bool fromStart, float weight)
    {
        var inclusive = fromStart;
        fromStart = false;
        var clip = state.clip;
        if (clip == null || clip.events.Count == 0 || weight <= 0f || to < from) return;
        var length = clip.length;
        var events = clip.sortedEvents;
        if (!clip.loop || length <= 0f)
        {
            foreach (var e in events)
                if (In(e.time, from, to, inclusive)) Send(clip, e);
            return;
        }
        // An event at the very end of a looping clip is the next pass's start.
        var endIsStart = events[0].time <= 0f;
        for (var pass = MathF.Floor(from / length); pass * length <= to; pass++)
            foreach (var e in events)
            {
                if (endIsStart && e.time >= length) continue;
                if (In(pass * length + e.time, from, to, inclusive)) Send(clip, e);
            }
    }

    private static bool In(float t, float from, float to, bool inclusive) => (inclusive ? t >= from : t > from) && t <= to;

    private void Send(AnimationClip clip, AnimationEvent e)
    {
        if (!AnimationEventDispatch.Send(sceneObject, e))
            Log.Error($"{Where(clip)}event '{e.functionName}' at {e.time:0.###} s has no receiver on '{name}'");
    }

    // ---- pose ----

    private void WritePose()
    {
        _frameOrder.Clear();
        _frameStamp++;
        for (var i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            var weight = i == 0 ? 1f : Mathf.Clamp01(l.weight);
            if (weight <= 0f) continue;
            if (l.next == null) Sample(l.current!, l.time, weight);
            else
            {
                Sample(l.current!, l.time, weight);
                Sample(l.next, l.nextTime, weight * Mathf.Clamp01(l.elapsed / l.duration));
            }
        }
        foreach (var m in _frameOrder)
        {
            try
            {
                if (m.frameIsNumber) m.SetNumber(m.frameNumber);
                else m.Set(m.frameValue);
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Blends a state's clip over what the layers below produced (or the member's resting value).</summary>
    private void Sample(AnimatorState state, float time, float weight)
    {
        var clip = state.clip;
        if (clip == null || weight <= 0f) return;
        var local = clip.LocalTime(time);
        foreach (var track in clip.tracks)
        {
            var binding = Binding(clip, track);
            if (binding == null || !binding.member.alive) continue;
            var m = binding.member;
            var seen = m.frameStamp == _frameStamp;
            if (track.curve != null)
            {
                m.frameNumber = Mathf.LerpUnclamped(m.NumberBelow(_frameStamp), track.curve.Evaluate(local), weight);
                m.frameIsNumber = true;
            }
            else
            {
                var k = track.StepIndex(local);
                if (k < 0 || weight < 0.5f) continue;
                m.frameValue = binding.steps[k];
                m.frameIsNumber = false;
            }
            if (!seen)
            {
                m.frameStamp = _frameStamp;
                _frameOrder.Add(m);
            }
        }
    }

    private TrackBinding? Binding(AnimationClip clip, AnimationTrack track)
    {
        if (_tracks.TryGetValue(track, out var b)) return b;
        try
        {
            var probe = MemberBinding.Resolve(sceneObject, track);
            var key = (probe.target, track.member);
            if (!_members.TryGetValue(key, out var member)) _members[key] = member = probe;
            if (track.curve != null && !member.isNumeric)
                throw new InvalidDataException($"a curve cannot drive a member of type {member.valueType.Name}");
            b = new TrackBinding(member, track.curve != null ? Array.Empty<object?>() : track.StepValues(member));
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or OverflowException or ArgumentException)
        {
            Log.Error($"{Where(clip)}track {track}: {e.Message}");
            b = null;
        }
        return _tracks[track] = b;
    }

    private static string Where(AnimationClip clip) => $"clip '{clip.name}': ";

    // ---- binding the controller ----

    private void Bind()
    {
        if (ReferenceEquals(_bound, controller)) return;
        controller?.Validate();
        _bound = controller;
        _parameters.Clear();
        _parameterIndex.Clear();
        _tracks.Clear();
        _members.Clear();
        if (controller == null) { _values = Array.Empty<float>(); _layers = Array.Empty<LayerRuntime>(); return; }
        _parameters.AddRange(controller.parameters);
        _values = new float[_parameters.Count];
        for (var i = 0; i < _parameters.Count; i++)
        {
            var p = _parameters[i];
            _parameterIndex[p.name] = i;
            _values[i] = p.type switch
            {
                AnimatorParameterType.Float => p.defaultFloat,
                AnimatorParameterType.Int => p.defaultInt,
                AnimatorParameterType.Bool => p.defaultBool ? 1f : 0f,
                _ => 0f,
            };
        }
        _layers = controller.layers.Select(l => new LayerRuntime(l)).ToArray();
    }

    private LayerRuntime Layer(int layer)
    {
        Bind();
        if (layer < 0 || layer >= _layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), $"{name}: animator has {_layers.Length} layers, no layer {layer}");
        var l = _layers[layer];
        if (l.current == null) Enter(layer, l.data.entryState, 0f);
        return l;
    }

    private static AnimatorStateInfo Info(AnimatorState? s, float time) =>
        s == null ? default : new AnimatorStateInfo(s.name, time / s.length, s.length, s.speed, s.loop);

    private sealed class LayerRuntime
    {
        public readonly AnimatorLayer data;
        public float weight;
        public AnimatorState? current;
        public float time;
        public bool fromStart;
        public AnimatorState? next;
        public float nextTime;
        public bool nextFromStart;
        public float elapsed;
        public float duration;

        public LayerRuntime(AnimatorLayer data)
        {
            this.data = data;
            weight = data.defaultWeight;
        }
    }

    private sealed record TrackBinding(MemberBinding member, object?[] steps);
}
