namespace Selvor.Engine;

// Class-level notification lists: static, shared by every object of a class, outliving scenes.
// Listeners unsubscribe on disable and destroy. Raising copies nothing: the callback array is
// replaced on (un)subscribe, so a listener may unsubscribe while the list is being raised.

public sealed class Notification
{
    private Action[] listeners = Array.Empty<Action>();
    public int Count => listeners.Length;
    public void Subscribe(Action a) => listeners = [.. listeners, a];
    public void Unsubscribe(Action a)
    {
        int i = Array.IndexOf(listeners, a);
        if (i >= 0) listeners = [.. listeners[..i], .. listeners[(i + 1)..]];
    }
    public void Raise()
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i]();
    }
    public void Clear() => listeners = Array.Empty<Action>();
}

public sealed class Notification<T>
{
    private Action<T>[] listeners = Array.Empty<Action<T>>();
    public int Count => listeners.Length;
    public void Subscribe(Action<T> a) => listeners = [.. listeners, a];
    public void Unsubscribe(Action<T> a)
    {
        int i = Array.IndexOf(listeners, a);
        if (i >= 0) listeners = [.. listeners[..i], .. listeners[(i + 1)..]];
    }
    public void Raise(T arg)
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i](arg);
    }
    public void Clear() => listeners = Array.Empty<Action<T>>();
}

public sealed class Notification<T1, T2>
{
    private Action<T1, T2>[] listeners = Array.Empty<Action<T1, T2>>();
    public int Count => listeners.Length;
    public void Subscribe(Action<T1, T2> a) => listeners = [.. listeners, a];
    public void Unsubscribe(Action<T1, T2> a)
    {
        int i = Array.IndexOf(listeners, a);
        if (i >= 0) listeners = [.. listeners[..i], .. listeners[(i + 1)..]];
    }
    public void Raise(T1 a1, T2 a2)
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i](a1, a2);
    }
    public void Clear() => listeners = Array.Empty<Action<T1, T2>>();
}
