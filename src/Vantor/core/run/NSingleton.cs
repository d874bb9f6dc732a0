namespace VantorLib;

/// <summary>Base of a plain class with a single instance, made on first use and never replaced.</summary>
public abstract class NSingleton<T> where T : NSingleton<T>, new()
{
    protected static readonly T m_instance = new();

    public NSingleton()
    {
    }

    public static T Instance => m_instance;
}
