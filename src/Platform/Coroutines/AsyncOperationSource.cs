namespace Platform;

/// <summary>An asynchronous operation completed by its owner, on the main thread.</summary>
public sealed class AsyncOperationSource : AsyncOperation
{
    public void SetProgress(float value) => progress = Math.Clamp(value, 0f, 1f);

    public void SetDone() => Complete();
}
