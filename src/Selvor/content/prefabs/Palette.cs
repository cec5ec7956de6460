namespace Selvor.Content;

/// <summary>
/// The game's colours, shared by every prefab: warm wood tones, a lumberjack in red plaid, a sandy
/// track over blue water under a clear sky, and dark HUD panels with gold highlights.
/// </summary>
internal static class Palette
{
    // Wood and trees.
    internal static readonly Color Bark = Color.Rgb(120, 74, 38);
    internal static readonly Color BarkDark = Color.Rgb(92, 56, 30);
    internal static readonly Color Heartwood = Color.Rgb(236, 200, 140);
    internal static readonly Color Leaf = Color.Rgb(72, 168, 64);
    internal static readonly Color LeafLight = Color.Rgb(118, 200, 82);
    internal static readonly Color Steel = Color.Rgb(196, 204, 216);
    internal static readonly Color Gold = Color.Rgb(255, 200, 60);
    /// <summary>The glow of a fort piece while it settles.</summary>
    internal static readonly Color FortHighlight = Color.Rgb(255, 236, 150);
    internal static readonly Color Roof = Color.Rgb(196, 70, 50);

    // The runner.
    internal static readonly Color Shirt = Color.Rgb(212, 54, 46);
    internal static readonly Color ShirtDark = Color.Rgb(150, 30, 30);
    internal static readonly Color Jeans = Color.Rgb(50, 84, 156);
    internal static readonly Color Skin = Color.Rgb(244, 196, 156);
    internal static readonly Color Boots = Color.Rgb(78, 50, 32);
    internal static readonly Color Cap = Color.Rgb(255, 196, 40);
    internal static readonly Color Beard = Color.Rgb(120, 70, 36);
    internal static readonly Color HandAxeHandle = Color.Rgb(150, 98, 52);
    internal static readonly Color HandAxeBlade = Color.Rgb(205, 212, 222);
    internal static readonly Color PlankWood = Color.Rgb(226, 176, 110);

    // The track, the water and the end stage.
    internal static readonly Color Sand = Color.Rgb(250, 229, 178);
    internal static readonly Color SandAlt = Color.Rgb(244, 214, 150);
    internal static readonly Color TrackEdge = Color.Rgb(255, 255, 255);
    internal static readonly Color TrackSide = Color.Rgb(214, 160, 96);
    internal static readonly Color Wall = Color.Rgb(158, 142, 118);
    internal static readonly Color WallCap = Color.Rgb(214, 204, 182);
    internal static readonly Color WallPost = Color.Rgb(128, 112, 92);
    internal static readonly Color Water = Color.Rgb(52, 170, 228);
    internal static readonly Color JumpPad = Color.Rgb(255, 138, 40);
    internal static readonly Color JumpStripe = Color.Rgb(255, 240, 90);
    internal static readonly Color Grass = Color.Rgb(126, 200, 90);
    /// <summary>The land far below the track, out to the horizon.</summary>
    internal static readonly Color FarGround = Color.Rgb(118, 186, 92);
    internal static readonly Color BigTreeBark = Color.Rgb(150, 98, 56);
    internal static readonly Color BigTreeRing = Color.Rgb(92, 58, 32);
    internal static readonly Color BigTreeLeaves = Color.Rgb(70, 170, 70);
    internal static readonly Color BigAxeHandle = Color.Rgb(120, 72, 36);
    /// <summary>The big axe's head and the axe icons on the HUD.</summary>
    internal static readonly Color AxeGrey = Color.Rgb(200, 205, 215);
    internal static readonly Color ScoreGold = Color.Rgb(255, 214, 64);
    internal static readonly Color Sky = Color.Rgb(150, 206, 246);

    // The HUD.
    internal static readonly Color PanelDark = new(0.10f, 0.12f, 0.18f, 0.72f);
    internal static readonly Color WoodBrown = Color.Rgb(176, 112, 58);
    internal static readonly Color Green = Color.Rgb(86, 196, 92);
    internal static readonly Color Blue = Color.Rgb(64, 150, 235);
    internal static readonly Color Red = Color.Rgb(232, 84, 72);
    internal static readonly Color GaugeLow = Color.Rgb(222, 150, 70);
    internal static readonly Color GaugeHigh = Color.Rgb(255, 210, 90);

    // Obstacles and hazards: warning red and white, yellow and black for what ends the run; brown mud; glowing hints.
    internal static readonly Color WarningRed = Color.Rgb(226, 48, 48);
    internal static readonly Color WarningWhite = Color.Rgb(248, 248, 248);
    internal static readonly Color WarningYellow = Color.Rgb(255, 204, 32);
    internal static readonly Color WarningBlack = Color.Rgb(40, 40, 46);
    internal static readonly Color ObstacleSteel = Color.Rgb(150, 160, 176);
    internal static readonly Color PressSlot = Color.Rgb(58, 54, 60);
    internal static readonly Color Mud = Color.Rgb(112, 72, 40);
    internal static readonly Color MudDark = Color.Rgb(80, 50, 28);
    internal static readonly Color MudWet = Color.Rgb(138, 96, 60);
    // Hints: white on a dark rim reads on either sand; the lit one glows a deep yellow that white cannot be taken for.
    internal static readonly Color HintGlow = Color.Rgb(255, 196, 20);
    internal static readonly Color HintPaint = Color.Rgb(250, 250, 250);
    internal static readonly Color HintRim = Color.Rgb(52, 60, 72);
    internal static readonly Color EnemySkin = Color.Rgb(110, 180, 70);
    internal static readonly Color EnemyCloth = Color.Rgb(120, 60, 140);
    internal static readonly Color EnemyEye = Color.Rgb(255, 255, 255);
    internal static readonly Color EnemyPupil = Color.Rgb(20, 20, 24);
    internal static readonly Color Rock = Color.Rgb(140, 136, 128);
    internal static readonly Color SmokePot = Color.Rgb(70, 92, 70);
    internal static readonly Color SmokePotBand = Color.Rgb(230, 140, 40);
    internal static readonly Color SmokePole = Color.Rgb(120, 84, 50);
    internal static readonly Color SmokeGrey = Color.Rgb(190, 190, 198, 230);
    internal static readonly Color SmokeFade = Color.Rgb(150, 150, 160, 0);
    /// <summary>The runner's shirt while a hit or mud flashes it.</summary>
    internal static readonly Color HitFlash = Color.Rgb(255, 250, 240);
}
