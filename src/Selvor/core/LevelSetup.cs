/// <summary>The wood targets of a level, stored in the built level and handed to the controller.</summary>
[PlainData]
public sealed class LevelSetup
{
    private int normalWoods = 20;
    private int rangeWoods = 5;

    // Designers' default targets (the field values above); level files fill it in.
    public LevelSetup() { }

    internal LevelSetup(int normalWoods, int rangeWoods)
    {
        this.normalWoods = normalWoods;
        this.rangeWoods = rangeWoods;
    }

    public int NormalWoods => normalWoods;
    public int RangeWoods => rangeWoods;
    public int Minimum => normalWoods + rangeWoods;
    public int Indicator => normalWoods + 2 * rangeWoods;
    public int Maximum => normalWoods + 3 * rangeWoods;
}
