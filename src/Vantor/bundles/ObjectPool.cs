using Platform;

namespace VantorLib.ABX;

/// <summary>A stack of free objects of one type, made on demand and reused.</summary>
/// <remarks>Main thread only.</remarks>
public class ObjectPool<T> where T : class, new()
{
    internal readonly Stack<T> stack = new();
    private readonly Action<T>? _actionOnGet;
    private readonly Action<T>? _actionOnRelease;

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        _actionOnGet = actionOnGet;
        _actionOnRelease = actionOnRelease;
    }

    /// <summary>Objects ever made by the pool.</summary>
    public int countAll { get; private set; }

    public int countActive => countAll - couintInactive;

    /// <summary>Objects waiting on the stack.</summary>
    public int couintInactive => stack.Count;

    public T Get()
    {
        T element;
        if (stack.Count > 0)
        {
            element = stack.Pop();
        }
        else
        {
            element = new T();
            countAll++;
        }
        _actionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Gives an object back. One that is already in the pool is logged and not pushed again, so two callers never share it.</summary>
    public void Release(T element)
    {
        if (stack.Count > 0 && stack.Contains(element))
        {
            Debug.LogError("ObjectPool Internal Error, Try to destroy an object which already release in pool.");
            return;
        }
        _actionOnRelease?.Invoke(element);
        stack.Push(element);
    }

    public void Clear()
    {
        stack.Clear();
        countAll = 0;
    }
}
