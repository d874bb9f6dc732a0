namespace Platform;

public sealed partial class Animator
{
    /// <summary>In playback mode the animator holds its states where they are and advances no further by itself.</summary>
    public bool isInPlayback { get; private set; }

    public void StartPlayback() => isInPlayback = true;

    public void StopPlayback() => isInPlayback = false;

    /// <summary>
    /// Switches at once to the state whose name or full name (layer name + "." + state name) has the
    /// hash <paramref name="stateNameHash"/>, on the given layer (−1: the first layer that has it),
    /// from the normalised time given.
    /// </summary>
    public void Play(int stateNameHash, int layer, float normalizedTime)
    {
        for (var i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
                continue;
            var run = _layers[i];
            var state = run.Definition.states.Find(s => StringToHash(s.name) == stateNameHash || StringToHash(run.Definition.name + "." + s.name) == stateNameHash);
            if (state is null)
                continue;
            run.Current = new StateRun(state, Math.Max(0f, normalizedTime) * (state.clip?.length ?? 0f));
            run.Next = null;
            return;
        }
        Debug.LogWarning("Animator.Play: State could not be found: " + stateNameHash.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
