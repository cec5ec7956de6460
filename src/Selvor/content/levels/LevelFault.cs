namespace Selvor.Content.Levels;

/// <summary>One thing wrong in a level file.</summary>
public sealed record LevelFault(string File, string Place, string Reason)
{
    public override string ToString() => Place.Length == 0 ? $"{File}: {Reason}" : $"{File}: {Place}: {Reason}";
}
