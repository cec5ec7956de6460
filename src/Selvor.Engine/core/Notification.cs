namespace Selvor.Engine;

// Class-level notification lists: declared static by the gameplay classes, shared by every object
// of a class and outliving scenes, while the callbacks themselves belong to the current world, so
// worlds side by side never hear each other. Listeners unsubscribe on disable and destroy. Raising
// copies nothing: a world's callback array is replaced on (un)subscribe, so a listener may
// unsubscribe while the list is being raised.

/// <summary>The current world's callbacks of one notification list, found by the list itself.</summary>
internal static class ListenerLists
{
    public static T[] Of<T>(object list) where T : Delegate
    {
        var world = World.CurrentOrNull;
        return world != null && world.listeners.TryGetValue(list, out var found) ? (T[])found : Array.Empty<T>();
    }

    public static void Add<T>(object list, T callback) where T : Delegate
    {
        var world = World.Current;
        T[] grown = [.. Of<T>(list), callback];
        world.listeners[list] = grown;
    }

    public static void Remove<T>(object list, T callback) where T : Delegate
    {
        var callbacks = Of<T>(list);
        int i = Array.IndexOf(callbacks, callback);
        if (i < 0) return;
        if (callbacks.Length == 1) World.Current.listeners.Remove(list);
        else
        {
            T[] shrunk = [.. callbacks[..i], .. callbacks[(i + 1)..]];
            World.Current.listeners[list] = shrunk;
        }
    }

    public static void Clear(object list) => World.CurrentOrNull?.listeners.Remove(list);
}

public sealed class Notification
{
    public int Count => ListenerLists.Of<Action>(this).Length;
    public void Subscribe(Action a) => ListenerLists.Add(this, a);
    public void Unsubscribe(Action a) => ListenerLists.Remove(this, a);
    public void Raise()
    {
        var snapshot = ListenerLists.Of<Action>(this);
        for (int i = 0; i < snapshot.Length; i++) snapshot[i]();
    }
    public void Clear() => ListenerLists.Clear(this);
}

public sealed class Notification<T>
{
    public int Count => ListenerLists.Of<Action<T>>(this).Length;
    public void Subscribe(Action<T> a) => ListenerLists.Add(this, a);
    public void Unsubscribe(Action<T> a) => ListenerLists.Remove(this, a);
    public void Raise(T arg)
    {
        var snapshot = ListenerLists.Of<Action<T>>(this);
        for (int i = 0; i < snapshot.Length; i++) snapshot[i](arg);
    }
    public void Clear() => ListenerLists.Clear(this);
}

public sealed class Notification<T1, T2>
{
    public int Count => ListenerLists.Of<Action<T1, T2>>(this).Length;
    public void Subscribe(Action<T1, T2> a) => ListenerLists.Add(this, a);
    public void Unsubscribe(Action<T1, T2> a) => ListenerLists.Remove(this, a);
    public void Raise(T1 a1, T2 a2)
    {
        var snapshot = ListenerLists.Of<Action<T1, T2>>(this);
        for (int i = 0; i < snapshot.Length; i++) snapshot[i](a1, a2);
    }
    public void Clear() => ListenerLists.Clear(this);
}
