using System.Numerics;

namespace Selvor.Engine;

/// <summary>
/// One bit per collider slot, walked in slot order: a level's thousands of fixed volumes cost a
/// word of 64 at a time, not a look at each.
/// </summary>
internal sealed class SlotBits
{
    private ulong[] words = new ulong[4];

    public void Set(int slot)
    {
        int w = slot >> 6;
        if (w >= words.Length) Array.Resize(ref words, Math.Max(words.Length * 2, w + 1));
        words[w] |= 1UL << slot;
    }

    /// <summary>Room for slots below <paramref name="slots"/>, so setting them later allocates nothing.</summary>
    public void Reserve(int slots)
    {
        int needed = (slots + 63) >> 6;
        if (needed > words.Length) Array.Resize(ref words, needed);
    }

    public void Clear(int slot)
    {
        int w = slot >> 6;
        if (w < words.Length) words[w] &= ~(1UL << slot);
    }

    /// <summary>The first set slot at or after <paramref name="from"/> and below <paramref name="end"/>, or -1.</summary>
    public int Next(int from, int end)
    {
        int w = from >> 6;
        if (from >= end || w >= words.Length) return -1;
        ulong bits = words[w] & (~0UL << from);
        while (bits == 0)
        {
            if (++w >= words.Length || w << 6 >= end) return -1;
            bits = words[w];
        }
        int slot = (w << 6) | BitOperations.TrailingZeroCount(bits);
        return slot < end ? slot : -1;
    }
}
