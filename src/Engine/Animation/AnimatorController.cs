namespace Gobble.Engine.Animation;

public enum AnimatorParameterType
{
    Bool,
    Trigger,
}

/// <summary>A parameter an animator's transitions can test.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, bool DefaultValue = false);

public enum AnimatorConditionMode
{
    /// <summary>The bool parameter is true, or the trigger is set.</summary>
    If,

    /// <summary>The bool parameter is false.</summary>
    IfNot,
}

public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode);

/// <summary>A named state that plays one clip of the controller at a speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, string clipName, float speed)
    {
        Name = name;
        ClipName = clipName;
        Speed = speed;
    }

    public string Name { get; }

    public string ClipName { get; }

    /// <summary>Playback speed of the clip in this state (1 = its own length).</summary>
    public float Speed { get; set; }

    public List<AnimatorTransition> Transitions { get; } = new();

    internal AnimationClip Clip { get; set; } = null!;

    public override string ToString() => Name;
}

/// <summary>
/// A move from one state (or from any state) to another when every condition holds and, with an exit time, once
/// the state's normalised time has reached it. Triggers in the conditions are used up when it is taken.
/// A duration above 0 blends the two poses over that many seconds.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? from, string to)
    {
        From = from;
        To = to;
    }

    /// <summary>The source state, or null for a transition from any state.</summary>
    public string? From { get; }

    public string To { get; }

    public List<AnimatorCondition> Conditions { get; } = new();

    public bool HasExitTime { get; private set; }

    /// <summary>Normalised time of the source state (1 = the end of its first play) after which the move may happen.</summary>
    public float ExitTime { get; private set; }

    /// <summary>Seconds over which the poses blend.</summary>
    public float Duration { get; private set; }

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public AnimatorTransition When(string boolParameter, bool value)
    {
        Conditions.Add(new AnimatorCondition(boolParameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot));
        return this;
    }

    public AnimatorTransition WhenTrigger(string trigger)
    {
        Conditions.Add(new AnimatorCondition(trigger, AnimatorConditionMode.If));
        return this;
    }

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = MathF.Max(0f, normalizedTime);
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition AllowingSelf(bool canTransitionToSelf = true)
    {
        CanTransitionToSelf = canTransitionToSelf;
        return this;
    }

    public override string ToString() => $"{From ?? "Any"} -> {To}";
}

/// <summary>
/// An animator's states, transitions, parameters and clips: an asset shared by every animator that uses it and
/// swappable at run time. The first state added is the default unless <see cref="DefaultState"/> names another.
/// It is checked when an animator takes it: a state whose clip the controller does not have is an error.
/// </summary>
public sealed class AnimatorController : Asset
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private bool _validated;

    public AnimatorController() { }

    public AnimatorController(string name) => Name = name;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyCollection<AnimationClip> Clips => _clips.Values;

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state an animator starts in and returns to on rebind (the first state when null).</summary>
    public string? DefaultState { get; set; }

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Bool, defaultValue));

    public AnimatorController AddTrigger(string name) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Trigger));

    public AnimatorController AddClip(AnimationClip clip)
    {
        if (!_clips.TryAdd(clip.Name, clip)) throw new InvalidOperationException($"Animator controller '{Name}' has a clip '{clip.Name}' already.");
        _validated = false;
        return this;
    }

    /// <summary>Adds a state playing the clip <paramref name="clipName"/> (the state's own name when null).</summary>
    public AnimatorState AddState(string name, string? clipName = null, float speed = 1f)
    {
        if (FindState(name) != null) throw new InvalidOperationException($"Animator controller '{Name}' has a state '{name}' already.");
        var state = new AnimatorState(name, clipName ?? name, speed);
        _states.Add(state);
        _validated = false;
        return state;
    }

    public AnimatorTransition AddTransition(string from, string to)
    {
        var state = FindState(from) ?? throw new InvalidOperationException($"Animator controller '{Name}' has no state '{from}'.");
        var transition = new AnimatorTransition(from, to);
        state.Transitions.Add(transition);
        _validated = false;
        return transition;
    }

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var transition = new AnimatorTransition(null, to);
        _anyState.Add(transition);
        _validated = false;
        return transition;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
        {
            if (s.Name == name) return s;
        }
        return null;
    }

    public AnimatorParameter? FindParameter(string name)
    {
        foreach (var p in _parameters)
        {
            if (p.Name == name) return p;
        }
        return null;
    }

    /// <summary>Checks that every state has its clip and every transition its states and parameters.</summary>
    public void Validate()
    {
        if (_validated) return;
        if (_states.Count == 0) throw new InvalidOperationException($"Animator controller '{Name}' has no states.");
        if (DefaultState != null && FindState(DefaultState) == null)
            throw new InvalidOperationException($"Animator controller '{Name}': the default state '{DefaultState}' does not exist.");
        foreach (var state in _states)
        {
            if (!_clips.TryGetValue(state.ClipName, out var clip))
                throw new InvalidOperationException(
                    $"Animator controller '{Name}': state '{state.Name}' plays clip '{state.ClipName}', which the controller does not have.");
            state.Clip = clip;
            foreach (var t in state.Transitions) Check(t);
        }
        foreach (var t in _anyState) Check(t);
        _validated = true;
    }

    internal AnimatorState Default => DefaultState != null ? FindState(DefaultState)! : _states[0];

    private AnimatorController AddParameter(AnimatorParameter parameter)
    {
        if (FindParameter(parameter.Name) != null)
            throw new InvalidOperationException($"Animator controller '{Name}' has a parameter '{parameter.Name}' already.");
        _parameters.Add(parameter);
        _validated = false;
        return this;
    }

    private void Check(AnimatorTransition t)
    {
        if (FindState(t.To) == null)
            throw new InvalidOperationException($"Animator controller '{Name}': transition {t} leads to a state that does not exist.");
        foreach (var c in t.Conditions)
        {
            var p = FindParameter(c.Parameter)
                ?? throw new InvalidOperationException($"Animator controller '{Name}': transition {t} tests '{c.Parameter}', which is not a parameter.");
            if (p.Type == AnimatorParameterType.Trigger && c.Mode == AnimatorConditionMode.IfNot)
                throw new InvalidOperationException($"Animator controller '{Name}': transition {t} tests trigger '{c.Parameter}' for false.");
        }
    }
}
