namespace Platform.PostProcessing;

/// <summary>A setting of a post-processing effect with its default; <see cref="overrideState"/> says whether a profile overrides it.</summary>
public class ParameterOverride<T>(T value)
{
    public T value = value;

    public bool overrideState;

    public void Override(T newValue)
    {
        value = newValue;
        overrideState = true;
    }

    public static implicit operator T(ParameterOverride<T> parameter) => parameter.value;
}
