namespace Platform;

/// <summary>Runs a callback and writes its exception to the log, so one faulty component never stops the frame.</summary>
internal static class Guard
{
    public static void Run<T>(T target, Action<T> action)
    {
        try
        {
            action(target);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    public static void Run<T, TArg>(T target, TArg arg, Action<T, TArg> action)
    {
        try
        {
            action(target, arg);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
