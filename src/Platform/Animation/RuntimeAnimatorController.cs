namespace Platform;

/// <summary>An animator's states by layer, its parameters, and the transitions between states.</summary>
public sealed class RuntimeAnimatorController : EngineObject
{
    public List<AnimatorLayer> layers { get; } = new();

    /// <summary>Integer parameters and their start values.</summary>
    public Dictionary<string, int> integerParameters { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, float> floatParameters { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, bool> boolParameters { get; } = new(StringComparer.Ordinal);

    public AnimationClip[] animationClips
    {
        get
        {
            var clips = new List<AnimationClip>();
            foreach (var layer in layers)
            {
                foreach (var state in layer.states)
                {
                    if (state.clip is not null && !clips.Contains(state.clip))
                        clips.Add(state.clip);
                }
            }
            return clips.ToArray();
        }
    }
}

/// <summary>One layer: its states, the one it starts in, and the transitions.</summary>
public sealed class AnimatorLayer
{
    public string name { get; set; } = "Base Layer";

    public List<AnimatorState> states { get; } = new();

    public string? defaultState { get; set; }

    public List<AnimatorTransition> transitions { get; } = new();

    internal AnimatorState? Find(string name)
    {
        foreach (var s in states)
        {
            if (s.name == name || this.name + "." + s.name == name)
                return s;
        }
        return null;
    }
}

/// <summary>A state playing one clip.</summary>
public sealed class AnimatorState
{
    public string name { get; set; } = string.Empty;

    public AnimationClip? clip { get; set; }

    public float speed { get; set; } = 1f;

    public string tag { get; set; } = string.Empty;
}

/// <summary>
/// A move to <see cref="to"/> from <see cref="from"/> (null: any state) when the integer parameter
/// equals the value, or when the state's clip has played to its exit time, blended over the duration.
/// </summary>
public sealed class AnimatorTransition
{
    public string? from { get; set; }

    public required string to { get; set; }

    public string? parameter { get; set; }

    public int equals { get; set; }

    /// <summary>Normalised time at which the transition may start, or null for none.</summary>
    public float? exitTime { get; set; }

    public float duration { get; set; } = 0.25f;
}
