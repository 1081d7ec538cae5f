/*
 * Plays keyframed motion on a scene object and its child parts. A controller names states, each
 * pairing a clip of tracks with a speed and an optional follow-up. Update calls Step, which takes
 * a pending trigger, advances stateTime, handles the clip's end and has Apply write the sampled
 * pose. States are entered only through Play, which binds the clip's paths to transforms and
 * captures the pose to fade from. Tracks, _bound, _from and _fromRotation share one index, so give
 * a clip all its tracks before it is first played.
 */
using System.Numerics;
using Gobble.Engine.Logging;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Rendering;

public enum AnimatedProperty { Position, Rotation, Scale }

/// <summary>One property of one part over time. Rotation keys are Euler angles in degrees.</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, (float time, Vector3 value)[] keys, bool smooth = true)
    {
        if (keys.Length == 0) throw new ArgumentException($"track '{path}' {property} has no keys");
        this.path = path;
        this.property = property;
        // Sorts a copy, so callers may list keys in any order and their array stays as it was;
        // Sample relies on ascending times.
        this.keys = ((float, Vector3)[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Item1.CompareTo(b.Item1));
        this.smooth = smooth;
    }

    /// <summary>The animated part: a child path from the animator's object ("" for the object itself).</summary>
    public string path { get; }
    public AnimatedProperty property { get; }
    public (float time, Vector3 value)[] keys { get; }
    /// <summary>Eases in and out between keys instead of moving at a constant rate.</summary>
    public bool smooth { get; }

    /// <summary>
    /// Scans for the first key at or after t; outside the keyed range the end value holds. Two keys
    /// at the same time make a jump: t exactly there gets the first in the array, and a later t
    /// moves on from the second.
    /// </summary>
    public Vector3 Sample(float t)
    {
        var k = keys;
        if (t <= k[0].time) return k[0].value;
        for (var i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            var span = k[i].time - k[i - 1].time;
            var f = span <= 0f ? 1f : (t - k[i - 1].time) / span;
            // Smoothstep: f = 0.25 becomes 0.0625 * 2.5 = 0.156, while 0, 0.5 and 1 stay put, so
            // the rate falls to zero at each key.
            if (smooth) f = f * f * (3f - 2f * f);
            return Vector3.Lerp(k[i - 1].value, k[i].value, f);
        }
        return k[^1].value;
    }
}

/// <summary>A named motion written in code: tracks over child parts' position, rotation and scale.</summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> _tracks = new();

    public AnimationClip(string name, float length, bool loop)
    {
        // Written as a negation so that NaN is refused too; normalizedTime and the loop's
        // remainder both divide by this length.
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), $"clip '{name}' needs a length above 0");
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    public IReadOnlyList<AnimationTrack> tracks => _tracks;

    public AnimationClip Add(string path, AnimatedProperty property, params (float time, Vector3 value)[] keys)
    {
        _tracks.Add(new AnimationTrack(path, property, keys));
        return this;
    }
}

public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, string? next, float speed)
    {
        this.name = name;
        this.clip = clip;
        this.next = next;
        this.speed = speed;
    }

    public string name { get; }
    public AnimationClip clip { get; }
    /// <summary>The state that follows when a clip that does not loop ends; null holds the last pose.</summary>
    public string? next { get; }
    public float speed { get; }
}

/// <summary>States by name, triggers that lead to states, and the state an animator starts in. Shared by many animators.</summary>
public sealed class AnimatorController
{
    readonly Dictionary<string, AnimatorState> _states = new();
    readonly Dictionary<string, string> _triggers = new();

    public AnimatorController(string name) => this.name = name;

    public string name { get; }
    public string? defaultState { get; set; }

    public AnimatorController AddState(string name, AnimationClip clip, string? next = null, float speed = 1f)
    {
        // A repeated name replaces the earlier state. The follow-up name is not checked here: Play
        // throws at the clip's end if it is unknown.
        _states[name] = new AnimatorState(name, clip, next, speed);
        defaultState ??= name;
        return this;
    }

    /// <summary>Firing <paramref name="trigger"/> moves to <paramref name="state"/> (from any state).</summary>
    public AnimatorController AddTrigger(string trigger, string state)
    {
        _triggers[trigger] = state;
        return this;
    }

    public AnimatorState? GetState(string name) => _states.TryGetValue(name, out var s) ? s : null;
    public string? StateForTrigger(string trigger) => _triggers.TryGetValue(trigger, out var s) ? s : null;
    public bool HasTrigger(string trigger) => _triggers.ContainsKey(trigger);
    public IEnumerable<string> stateNames => _states.Keys;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/>'s states on this object's parts. A trigger fired with
/// <see cref="SetTrigger"/> takes its state at the next update; a change of state blends from the pose the parts
/// had over <see cref="crossFade"/> seconds.
/// </summary>
public sealed class Animator : Component, IUpdate
{
    /// <summary>
    /// Transforms found per clip, one slot per track, null where the part was missing; kept so that
    /// paths are searched once.
    /// </summary>
    Dictionary<AnimationClip, Transform?[]> _bindings = new();
    Vector3[] _from = Array.Empty<Vector3>();
    Quaternion[] _fromRotation = Array.Empty<Quaternion>();
    AnimatorState? _state;
    Transform?[] _bound = Array.Empty<Transform?>();
    string? _pendingTrigger;
    /// <summary>
    /// Seconds faded so far, out of _fadeTime; a _fadeTime of 0 means no fade is running.
    /// </summary>
    float _fade;
    float _fadeTime;

    public AnimatorController? controller { get; set; }
    public float speed { get; set; } = 1f;
    public bool useUnscaledTime { get; set; }
    public float crossFade { get; set; } = 0.12f;

    public string? currentStateName => _state?.name;
    public float stateTime { get; private set; }
    public float normalizedTime => _state == null ? 0f : stateTime / _state.clip.length;

    /// <summary>Raised when a state's clip that does not loop reaches its end.</summary>
    public event Action<Animator, string>? StateFinished;

    protected override void Start()
    {
        if (_state == null && controller?.defaultState is { } d) Play(d, fade: false);
    }

    protected override void OnCloned(Component source)
    {
        // Bindings name transforms of the original hierarchy.
        _bindings = new Dictionary<AnimationClip, Transform?[]>();
        _bound = Array.Empty<Transform?>();
        _from = Array.Empty<Vector3>();
        _fromRotation = Array.Empty<Quaternion>();
        _state = null;
        _pendingTrigger = null;
    }

    public bool IsInState(string name) => _state?.name == name;

    public void SetTrigger(string trigger)
    {
        if (controller == null) { Log.Warning($"animator on '{sceneObject.name}' has no controller for trigger '{trigger}'"); return; }
        if (!controller.HasTrigger(trigger)) { Log.Warning($"animator '{controller.name}' on '{sceneObject.name}' has no trigger '{trigger}'"); return; }
        _pendingTrigger = trigger;
    }

    public void ResetTrigger(string trigger)
    {
        if (_pendingTrigger == trigger) _pendingTrigger = null;
    }

    /// <summary>Switches to a state at once, from its start.</summary>
    public void Play(string state, bool fade = true)
    {
        // Resolved before anything changes, so an unknown state or a missing controller throws and
        // leaves the current state playing.
        var s = controller?.GetState(state) ?? throw new ArgumentException($"animator on '{sceneObject.name}' has no state '{state}'");
        var bound = Bind(s.clip);
        if (fade && crossFade > 0f && _state != null)
        {
            if (_from.Length < bound.Length)
            {
                _from = new Vector3[Math.Max(bound.Length, _from.Length * 2)];
                _fromRotation = new Quaternion[_from.Length];
            }
            // The pose is read from the parts themselves, not from the old state, so a fade
            // interrupted halfway carries on from where the parts are.
            var tracks = s.clip.tracks;
            for (var i = 0; i < bound.Length; i++)
            {
                if (bound[i] is not { } t) continue;
                _from[i] = tracks[i].property == AnimatedProperty.Position ? t.localPosition : t.localScale;
                _fromRotation[i] = t.localRotation;
            }
            _fade = 0f;
            _fadeTime = crossFade;
        }
        else _fadeTime = 0f;
        _state = s;
        _bound = bound;
        stateTime = 0f;
        // With a fade, blend is 0 here and the parts keep their pose; without one they jump to the
        // clip's start. Parts the new clip has no track for stay as they are.
        Apply();
    }

    public void Update() => Step(useUnscaledTime ? Loop.Time.unscaledDeltaTime : Loop.Time.deltaTime);

    /// <summary>Advances by <paramref name="dt"/> seconds (the update does this with the frame time).</summary>
    public void Step(float dt)
    {
        if (_pendingTrigger != null && controller != null)
        {
            var target = controller.StateForTrigger(_pendingTrigger);
            // Cleared before Play, so a trigger is used once even if Play throws.
            _pendingTrigger = null;
            if (target != null) Play(target);
        }
        if (_state == null) return;
        stateTime += dt * speed * _state.speed;
        // The fade runs on plain dt: neither the animator's speed nor the state's changes how long
        // it takes.
        if (_fadeTime > 0f) _fade += dt;
        var clip = _state.clip;
        if (stateTime >= clip.length)
        {
            // The remainder keeps the overshoot: with length 1, a stateTime of 1.25 becomes 0.25,
            // not 0.
            if (clip.loop) stateTime %= clip.length;
            else
            {
                // Time past the end is dropped. The last pose is written before Play, because Play
                // captures its fade from the parts.
                stateTime = clip.length;
                Apply();
                var finished = _state;
                if (finished.next != null) Play(finished.next);
                // Raised after the follow-up has begun, so handlers see that as the current state
                // and get the ended one's name; a Play made by a handler stands.
                StateFinished?.Invoke(this, finished.name);
                return;
            }
        }
        Apply();
    }

    Transform?[] Bind(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var b)) return b;
        var tracks = clip.tracks;
        b = new Transform?[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
        {
            b[i] = tracks[i].path.Length == 0 ? transform : transform.Find(tracks[i].path);
            // The null is cached too, so this warns once per clip, and a part added later under
            // that path is not picked up.
            if (b[i] == null) Log.Warning($"clip '{clip.name}' animates '{tracks[i].path}', which '{sceneObject.name}' does not have");
        }
        _bindings[clip] = b;
        return b;
    }

    void Apply()
    {
        if (_state == null) return;
        var tracks = _state.clip.tracks;
        // Weight of the sampled pose: 0.03 seconds into a 0.12 second fade gives 0.25, leaving
        // three quarters to the captured pose.
        var blend = _fadeTime > 0f ? Math.Clamp(_fade / _fadeTime, 0f, 1f) : 1f;
        if (blend >= 1f) _fadeTime = 0f;
        for (var i = 0; i < _bound.Length; i++)
        {
            var t = _bound[i];
            if (t == null) continue;
            var v = tracks[i].Sample(stateTime);
            if (tracks[i].property == AnimatedProperty.Rotation)
            {
                // Sample blends the angles as plain numbers and only the result becomes a
                // quaternion, so keys at 0 and 360 degrees give a full turn; the cross-fade uses
                // Slerp instead, along the shorter arc.
                var q = EulerMath.FromEulerDegrees(v);
                t.localRotation = blend < 1f ? Quaternion.Slerp(_fromRotation[i], q, blend) : q;
                continue;
            }
            if (blend < 1f) v = Vector3.Lerp(_from[i], v, blend);
            if (tracks[i].property == AnimatedProperty.Position) t.localPosition = v;
            else t.localScale = v;
        }
    }
}
