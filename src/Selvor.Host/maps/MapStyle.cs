/*
 * Gives the map drawing its colours, which MapSymbols reads by name. Some are converted from the
 * game's Palette through Of, and the others are fixed values for the map alone. Each is worked out
 * once, when the class is initialised, so a later change to a Palette entry would not reach the
 * map. A fourth number is the alpha; colours given three numbers are opaque.
 */
using Selvor.Content;
using SkiaSharp;

namespace Selvor.Host.Maps;

/// <summary>The map's colours: the game's own where it has them, so the plan reads like the level.</summary>
internal static class MapStyle
{
    /// <summary>
    /// Scales channels from 0..1 to 0..255 and drops the fraction, so 0.5 gives 127.5 and then 127.
    /// Nothing is clamped, so channels must lie within 0..1.
    /// </summary>
    public static SKColor Of(Color c) => new((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)(c.A * 255f));

    public static readonly SKColor Water = new(34, 92, 132);
    public static readonly SKColor GroundA = Of(Palette.Sand);
    public static readonly SKColor GroundB = Of(Palette.SandAlt);
    public static readonly SKColor Edge = SKColors.White;
    public static readonly SKColor Wall = Of(Palette.WallPost);
    public static readonly SKColor SteerRange = new(150, 120, 80, 150);
    public static readonly SKColor Joint = new(160, 120, 70, 170);
    public static readonly SKColor Island = new(108, 170, 80);
    public static readonly SKColor IslandRim = new(60, 110, 50);
    public static readonly SKColor Tick = new(220, 236, 246);
    public static readonly SKColor StageLabel = new(255, 236, 150);
    public static readonly SKColor Subtitle = new(190, 214, 232);
    public static readonly SKColor Ink = new(30, 34, 44);
    public static readonly SKColor Jump = Of(Palette.Gold);
    public static readonly SKColor Start = new(64, 200, 120);

    public static readonly SKColor TreeLeaf = Of(Palette.Leaf);
    public static readonly SKColor LeafLight = Of(Palette.LeafLight);
    public static readonly SKColor TreeDark = new(40, 110, 44);
    public static readonly SKColor BigTreeLeaf = new(46, 132, 52);
    /// <summary>
    /// Alpha 70 of 255 is about 27% cover, so what lies beneath still shows through.
    /// </summary>
    public static readonly SKColor Reach = new(72, 168, 64, 70);
    public static readonly SKColor Axe = Of(Palette.HandAxeBlade);
    public static readonly SKColor AxeHandle = Of(Palette.HandAxeHandle);
    public static readonly SKColor Jewel = new(80, 220, 230);
    public static readonly SKColor Fort = Of(Palette.Roof);
    public static readonly SKColor Hole = new(20, 60, 96);
    public static readonly SKColor Plank = Of(Palette.PlankWood);
    public static readonly SKColor Press = Of(Palette.Red);
    /// <summary>
    /// Opaque here; MapSymbols.Spiral lowers the alpha to 50 for the swept disc and keeps the full
    /// colour for the arms.
    /// </summary>
    public static readonly SKColor Spiral = new(170, 80, 200);
    public static readonly SKColor Worm = new(240, 130, 30);
    public static readonly SKColor Mud = Of(Palette.Mud);
    public static readonly SKColor MudDark = Of(Palette.MudDark);
    public static readonly SKColor Arrow = new(255, 220, 40);
    public static readonly SKColor Watcher = new(120, 70, 160);
    public static readonly SKColor Rock = new(128, 128, 136);
    public static readonly SKColor Smoke = new(200, 200, 206, 220);
    public static readonly SKColor SmokeRing = new(230, 230, 236, 160);
}
