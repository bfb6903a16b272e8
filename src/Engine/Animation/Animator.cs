using System.Numerics;

namespace Gobble.Engine.Animation;

/// <summary>What an animator is playing.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object: each Update advances the current state,
/// takes the first transition whose conditions hold (any-state transitions first), and writes the pose (blended
/// during a transition). Parameters start at the controller's defaults; triggers stay set until a transition uses
/// them or they are reset. A disabled animator leaves the bones as they are.
/// </summary>
public sealed class Animator : Component
{
    [SerializeField] private AnimatorController? _controller;

    /// <summary>Playback speed of the whole animator.</summary>
    public float Speed = 1f;

    private readonly Dictionary<string, bool> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private AnimationBinding? _binding;
    private AnimationPose? _from;
    private AnimationPose? _to;
    private AnimatorController? _bound;
    private AnimatorState? _current;
    private AnimatorState? _next;
    private AnimatorTransition? _transition;
    private float _time;
    private float _nextTime;
    private float _transitionTime;

    /// <summary>The controller played; setting one checks it, then starts its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            value?.Validate();
            if (value == _controller && _bound == value && value != null) return;
            _controller = value;
            if (_bound != null || GameObject?.Scene is { IsLive: true }) Bind();
        }
    }

    /// <summary>The state playing (the source state during a transition).</summary>
    public AnimatorStateInfo CurrentState
    {
        get
        {
            EnsureBound();
            return _current == null ? default : Info(_current, _time);
        }
    }

    /// <summary>The state a transition in progress leads to.</summary>
    public AnimatorStateInfo? NextState => _next == null ? null : Info(_next, _nextTime);

    public bool IsInTransition => _transition != null;

    /// <summary>Raised when a state starts playing (by transition, <see cref="Play"/> or rebind), with its name.</summary>
    public event Action<string>? StateEntered;

    public void SetBool(string name, bool value)
    {
        if (Check(name, AnimatorParameterType.Bool)) _values[name] = value;
    }

    public bool GetBool(string name) => Check(name, AnimatorParameterType.Bool) && _values.GetValueOrDefault(name);

    public void SetTrigger(string name)
    {
        if (Check(name, AnimatorParameterType.Trigger)) _values[name] = true;
    }

    public void ResetTrigger(string name)
    {
        if (Check(name, AnimatorParameterType.Trigger)) _values[name] = false;
    }

    /// <summary>Whether a trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name) => Check(name, AnimatorParameterType.Trigger) && _values.GetValueOrDefault(name);

    /// <summary>Switches to a state at once (no blend), at a normalised time; an unknown state is logged and ignored.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        EnsureBound();
        var state = _controller?.FindState(stateName);
        if (state == null)
        {
            Log.Error($"Animator on '{Name}': no state '{stateName}' in controller '{_controller?.Name}'.");
            return;
        }
        Enter(state, normalizedTime * state.Clip.Length);
        Apply();
    }

    /// <summary>Back to the default state at its start, parameters at their defaults, bones in their bind pose.</summary>
    public void Rebind()
    {
        _binding?.Reset();
        _bound = null;
        Bind();
    }

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds and poses the bones (Update does this).</summary>
    public void Evaluate(float deltaTime)
    {
        EnsureBound();
        if (_current == null) return;
        var dt = MathF.Max(0f, deltaTime * Speed);
        if (_transition != null)
        {
            _time += dt * _current.Speed;
            _nextTime += dt * _next!.Speed;
            _transitionTime += dt;
            if (_transitionTime >= _transition.Duration) Finish();
        }
        else
        {
            _time += dt * _current.Speed;
            var taken = Pick();
            if (taken != null) Take(taken);
        }
        Apply();
    }

    protected override void Awake() => EnsureBound();

    protected override void Update() => Evaluate(Time.DeltaTime);

    private void EnsureBound()
    {
        if (_bound != _controller || (_controller != null && _current == null)) Bind();
    }

    private void Bind()
    {
        _bound = _controller;
        _values.Clear();
        _transition = null;
        _next = null;
        _current = null;
        if (_controller == null) return;
        _controller.Validate();
        foreach (var p in _controller.Parameters) _values[p.Name] = p.Type == AnimatorParameterType.Bool && p.DefaultValue;
        _binding ??= new AnimationBinding(Transform);
        _from ??= new AnimationPose(_binding);
        _to ??= new AnimationPose(_binding);
        Enter(_controller.Default, 0f);
        Apply();
    }

    private void Enter(AnimatorState state, float time)
    {
        _current = state;
        _time = time;
        _transition = null;
        _next = null;
        StateEntered?.Invoke(state.Name);
    }

    private AnimatorTransition? Pick()
    {
        // By index: the read-only list's enumerator would be boxed every frame.
        var any = _controller!.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.To == _current!.Name) continue;
            if (Holds(t)) return t;
        }
        foreach (var t in _current!.Transitions)
        {
            if (Holds(t)) return t;
        }
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.HasExitTime && Normalized(_current!, _time) < t.ExitTime) return false;
        foreach (var c in t.Conditions)
        {
            var value = _values.GetValueOrDefault(c.Parameter);
            if (c.Mode == AnimatorConditionMode.If ? !value : value) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (_controller!.FindParameter(c.Parameter)?.Type == AnimatorParameterType.Trigger) _values[c.Parameter] = false;
        }
        var target = _controller!.FindState(t.To)!;
        if (t.Duration <= 0f)
        {
            Enter(target, 0f);
            return;
        }
        _transition = t;
        _next = target;
        _nextTime = 0f;
        _transitionTime = 0f;
    }

    private void Finish()
    {
        var target = _next!;
        var time = _nextTime;
        Enter(target, time);
    }

    private void Apply()
    {
        if (_current == null || _binding == null) return;
        _from!.Clear();
        _current.Clip.Sample(_from, SampleTime(_current, _time));
        if (_transition == null)
        {
            Write(_from, null, 0f);
            return;
        }
        _to!.Clear();
        _next!.Clip.Sample(_to, SampleTime(_next, _nextTime));
        Write(_from, _to, Math.Clamp(_transitionTime / _transition.Duration, 0f, 1f));
    }

    private void Write(AnimationPose a, AnimationPose? b, float weight)
    {
        var binding = _binding!;
        for (var i = 0; i < binding.Count; i++)
        {
            var written = (byte)(a.Written(i) | (b?.Written(i) ?? 0));
            if (written == 0) continue;
            var bone = binding.Bone(i);
            if (bone.IsDestroyed) continue;
            if ((written & AnimationPose.ROTATION) != 0)
                bone.LocalRotation = b == null ? a.Rotation(i) : Quaternion.Slerp(a.Rotation(i), b.Rotation(i), weight);
            if ((written & AnimationPose.POSITION) != 0)
                bone.LocalPosition = b == null ? a.Position(i) : Vector3.Lerp(a.Position(i), b.Position(i), weight);
            if ((written & AnimationPose.SCALE) != 0)
                bone.LocalScale = b == null ? a.Scale(i) : Vector3.Lerp(a.Scale(i), b.Scale(i), weight);
        }
    }

    private static float Normalized(AnimatorState state, float time) => time / state.Clip.Length;

    private static float SampleTime(AnimatorState state, float time)
    {
        var n = Normalized(state, time);
        if (!state.Clip.Loop) return Math.Clamp(n, 0f, 1f);
        n -= MathF.Floor(n);
        return n;
    }

    private static AnimatorStateInfo Info(AnimatorState state, float time) =>
        new(state.Name, Normalized(state, time), state.Clip.Length / MathF.Max(MathF.Abs(state.Speed), 1e-6f), state.Clip.Loop);

    private bool Check(string name, AnimatorParameterType type)
    {
        EnsureBound();
        var p = _controller?.FindParameter(name);
        if (p != null && p.Type == type) return true;
        if (_warned.Add(name))
        {
            Log.Warning(p == null
                ? $"Animator on '{Name}': no parameter '{name}'."
                : $"Animator on '{Name}': parameter '{name}' is a {p.Type}, not a {type}.");
        }
        return false;
    }
}
