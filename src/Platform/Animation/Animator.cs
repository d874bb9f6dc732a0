/*
 * Holds the parameter tables and one LayerRun per controller layer, and answers queries and switch
 * requests against them. Assigning runtimeAnimatorController calls Rebind, which rebuilds both
 * from the controller, so parameter values and playing states set earlier are lost. Play and the
 * cross-fade methods only set Current, Next and the fade fields; Step moves time on from there. A
 * null Next means that no fade runs on that layer.
 */
namespace Platform;

/// <summary>
/// Plays the states of a controller on its layers: integer, float and bool parameters, transitions
/// that blend the clip being left into the clip being entered, and the clips' animation events,
/// sent by method name to the components of this object.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private RuntimeAnimatorController? _controller;
    private LayerRun[] _layers = [];

    /// <summary>
    /// Current is null while the layer has no state to play. FadeDuration and FadeElapsed count
    /// only while Next is set, and FadeElapsed grows by delta time already multiplied by the
    /// animator's speed.
    /// </summary>
    private sealed class LayerRun(AnimatorLayer definition)
    {
        public readonly AnimatorLayer Definition = definition;
        public StateRun? Current;
        public StateRun? Next;
        public float FadeDuration;
        public float FadeElapsed;

        /// <summary>
        /// The share of the blend that belongs to Next; Current gets the rest. A FadeElapsed of 0.2
        /// in a FadeDuration of 0.5 gives 0.4. A duration of zero or less counts as fully blended,
        /// which avoids dividing by it.
        /// </summary>
        public float FadeWeight => Next is null ? 0f : FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);
    }

    /// <summary>
    /// One visit to a state. Each entry makes a new object, so Time (in clip seconds) and Fresh
    /// start over even when the same state is entered again.
    /// </summary>
    private sealed class StateRun(AnimatorState state, float time)
    {
        public readonly AnimatorState State = state;
        public float Time = time;
        public bool Fresh = true;
    }

    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    public float speed { get; set; } = 1f;

    /// <summary>Advance on unscaled time instead of game time.</summary>
    public bool unscaledTime { get; set; }

    public int layerCount => _layers.Length;

    public string GetLayerName(int layer) => _layers[layer].Definition.name;

    /// <summary>
    /// Parameters are cleared even when the controller is null, which leaves no layers. The start
    /// values and the layer list are copied here, so later changes to them on the controller need
    /// another Rebind; the AnimatorLayer objects themselves are shared.
    /// </summary>
    public void Rebind()
    {
        _ints.Clear();
        _floats.Clear();
        _bools.Clear();
        if (_controller is null)
        {
            _layers = [];
            return;
        }
        foreach (var (k, v) in _controller.integerParameters)
            _ints[k] = v;
        foreach (var (k, v) in _controller.floatParameters)
            _floats[k] = v;
        foreach (var (k, v) in _controller.boolParameters)
            _bools[k] = v;
        _layers = new LayerRun[_controller.layers.Count];
        for (var i = 0; i < _layers.Length; i++)
        {
            var def = _controller.layers[i];
            var run = new LayerRun(def);
            // Without a defaultState the first state starts. A defaultState that Find cannot match
            // leaves Current null, and Step skips the layer until a state is played on it.
            var start = def.defaultState is null ? (def.states.Count > 0 ? def.states[0] : null) : def.Find(def.defaultState);
            if (start is not null)
                run.Current = new StateRun(start, 0f);
            _layers[i] = run;
        }
    }

    public void SetInteger(string name, int value) => _ints[name] = value;

    /// <summary>
    /// A name missing from the table reads as 0 rather than failing. The three tables are separate,
    /// so an integer and a float may share a name.
    /// </summary>
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Switches to a state at once, on the given layer (−1: the first layer that has it).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!TryFind(stateName, layer, out var run, out var state))
            return;
        var length = state.clip?.length ?? 0f;
        // A normalizedTime of 0.5 on a 4 s clip starts at 2 s. Negative values start at 0, and so
        // does a state without a clip.
        run.Current = new StateRun(state, Math.Max(0f, normalizedTime) * length);
        run.Next = null;
    }

    /// <summary>Blends into a state over <paramref name="fixedTransitionDuration"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1)
    {
        if (!TryFind(stateName, layer, out var run, out var state))
            return;
        // With nothing to blend from, or no time to blend in, the switch is an immediate cut.
        if (run.Current is null || fixedTransitionDuration <= 0f)
        {
            run.Current = new StateRun(state, 0f);
            run.Next = null;
            return;
        }
        // This replaces a fade already running: the state half entered is dropped and the new
        // blend starts again from Current.
        run.Next = new StateRun(state, 0f);
        run.FadeDuration = fixedTransitionDuration;
        run.FadeElapsed = 0f;
    }

    /// <summary>Blends into a state over a share of the current clip's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1)
    {
        var current = layer >= 0 && layer < _layers.Length ? _layers[layer].Current : _layers.Length > 0 ? _layers[0].Current : null;
        // A missing clip counts as one second. A normalized duration of 0.25 gives 0.5 s on a 2 s
        // clip and 0.25 s without a clip.
        var length = current?.State.clip?.length ?? 1f;
        CrossFadeInFixedTime(stateName, normalizedTransitionDuration * length, layer);
    }

    public bool IsInTransition(int layer) => Layer(layer)?.Next is not null;

    public bool HasState(int layer, int stateHash)
    {
        var run = Layer(layer);
        return run is not null && run.Definition.states.Exists(s => StringToHash(s.name) == stateHash || StringToHash(run.Definition.name + "." + s.name) == stateHash);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var run = Layer(layer);
        return run?.Current is { } s ? Info(run, s) : default;
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var run = Layer(layer);
        return run?.Next is { } s ? Info(run, s) : default;
    }

    /// <summary>The clip of the current state, weighted by the blend while a transition runs.</summary>
    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layer)
    {
        var run = Layer(layer);
        return run?.Current?.State.clip is { } clip ? [new AnimatorClipInfo(clip, 1f - run.FadeWeight)] : [];
    }

    /// <summary>The clip of the state being entered, or nothing when no transition runs.</summary>
    public AnimatorClipInfo[] GetNextAnimatorClipInfo(int layer)
    {
        var run = Layer(layer);
        return run?.Next?.State.clip is { } clip ? [new AnimatorClipInfo(clip, run.FadeWeight)] : [];
    }

    /// <summary>A stable hash of a state, tag or parameter name.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            // This is 32-bit FNV-1a applied to whole UTF-16 chars instead of bytes, and it relies
            // on the multiplication wrapping. Unlike string.GetHashCode, it gives the same value
            // in every process.
            var h = 2166136261u;
            foreach (var c in name)
            {
                h ^= c;
                h *= 16777619u;
            }
            return (int)h;
        }
    }

    internal override void Activated() => World.Current.Animators.Add(this);

    internal override void Deactivated() => World.Current.Animators.Remove(this);

    /// <summary>
    /// The cast to uint turns a negative index into a very large one, so a single comparison
    /// rejects both ends of the range and yields null.
    /// </summary>
    private LayerRun? Layer(int layer) => (uint)layer < (uint)_layers.Length ? _layers[layer] : null;

    /// <summary>
    /// Layers are searched in order and the first match wins; an index past the end matches
    /// nothing. The warning is logged here, so callers just return on false, when both out values
    /// are null and must not be used.
    /// </summary>
    private bool TryFind(string stateName, int layer, out LayerRun run, out AnimatorState state)
    {
        for (var i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
                continue;
            var found = _layers[i].Definition.Find(stateName);
            if (found is not null)
            {
                run = _layers[i];
                state = found;
                return true;
            }
        }
        Debug.LogWarning("Animator.Play: State could not be found: " + stateName);
        run = null!;
        state = null!;
        return false;
    }

    private static AnimatorStateInfo Info(LayerRun run, StateRun s)
    {
        var clip = s.State.clip;
        var length = clip?.length ?? 0f;
        // A missing or zero-length clip reports 0 instead of dividing by zero.
        var normalized = length > 0f ? s.Time / length : 0f;
        return new AnimatorStateInfo(StringToHash(s.State.name), StringToHash(run.Definition.name + "." + s.State.name), normalized, length, clip?.isLooping ?? false, StringToHash(s.State.tag));
    }
}
