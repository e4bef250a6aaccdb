using Platform.Scene;

namespace Vorn;

/// <summary>
/// Reuses objects of one class: released objects wait on a stack, the last released handed out first; a new one
/// is made only when the stack is empty. The pool never discards anything, it only grows.
/// </summary>
public class ObjectPool<T> where T : class, new()
{
    internal const string RepeatedRelease = "Internal error. Trying to destroy object that is already released to pool.";

    private readonly Stack<T> stack = new();
    private readonly Action<T>? actionOnGet;
    private readonly Action<T>? actionOnRelease;

    public ObjectPool(Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null)
    {
        this.actionOnGet = actionOnGet;
        this.actionOnRelease = actionOnRelease;
    }

    /// <summary>Objects this pool has made.</summary>
    public int countAll { get; private set; }

    /// <summary>Objects handed out and not given back; negative when foreign objects were released into the pool.</summary>
    public int countActive => countAll - countInactive;

    /// <summary>Objects waiting on the stack.</summary>
    public int countInactive => this.stack.Count;

    public T Get()
    {
        T element;
        if (this.stack.Count == 0)
        {
            element = new T();
            countAll++;
        }
        else element = this.stack.Pop();
        this.actionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Gives an object back. Releasing the object released last a second time is refused and logged.</summary>
    public void Release(T element)
    {
        if (this.stack.Count > 0 && ReferenceEquals(this.stack.Peek(), element))
        {
            // Pushing it again would hand one object to two holders.
            if (Engine.HasCurrent) Engine.Current.Log.Error(RepeatedRelease);
            return;
        }
        this.actionOnRelease?.Invoke(element);
        this.stack.Push(element);
    }
}
