/*
 * Steps each registered source, dropping the destroyed and finished ones, then updates the device.
 */
namespace Platform;

/// <summary>The sound device of the run and the sources that are playing.</summary>
internal sealed class AudioState
{
    public IAudioDevice? Device;

    public HashSet<AudioSource> Playing { get; } = new();

    private readonly List<AudioSource> _scratch = new();

    public void Step(float realDelta)
    {
        if (Playing.Count > 0)
        {
            _scratch.Clear();
            // Iterates over a copy, as the loop removes from Playing.
            _scratch.AddRange(Playing);
            foreach (var source in _scratch)
            {
                if (source.Destroyed || !source.Step(realDelta))
                    Playing.Remove(source);
            }
            _scratch.Clear();
        }
        try
        {
            // A device exception is logged, so it does not reach the caller.
            Device?.Update();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
