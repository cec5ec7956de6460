/// <summary>
/// What a player is shown only once, ever: a key of the progress file per thing, set to 1 when it
/// has been shown, so a retry, the next level and the next start of the game leave it out.
/// </summary>
public static class FirstTimes
{
    /// <summary>True the first time it is asked for <paramref name="key"/>, and it is remembered at once; false ever after.</summary>
    public static bool Take(string key)
    {
        var store = World.Current.Store;
        if (store.GetInt(key, 0) != 0) return false;
        store.SetInt(key, 1);
        return true;
    }

    /// <summary>Whether <paramref name="key"/> has been shown already, without using it up.</summary>
    public static bool Seen(string key) => World.Current.Store.GetInt(key, 0) != 0;
}
