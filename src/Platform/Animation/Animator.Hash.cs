namespace Platform;

public sealed partial class Animator
{
    /// <summary>
    /// Switches to the state whose name, or full name ("Layer.State"), hashes to <paramref name="stateNameHash"/>
    /// (<see cref="StringToHash"/>), on the given layer (−1: the first layer that has it).
    /// </summary>
    public void Play(int stateNameHash, int layer, float normalizedTime)
    {
        for (var i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
                continue;
            var run = _layers[i];
            foreach (var s in run.Definition.states)
            {
                if (StringToHash(s.name) != stateNameHash && StringToHash(run.Definition.name + "." + s.name) != stateNameHash)
                    continue;
                run.Current = new StateRun(s, Math.Max(0f, normalizedTime) * (s.clip?.length ?? 0f));
                run.Next = null;
                return;
            }
        }
        Debug.LogWarning("Animator.Play: State could not be found: " + stateNameHash);
    }
}
