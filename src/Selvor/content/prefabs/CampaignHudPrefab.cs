using static Selvor.Content.NodeKit;
using static Selvor.Content.Palette;

namespace Selvor.Content;

/// <summary>
/// The campaign's pieces of the HUD: the level's name on the start screen, the word that the
/// campaign is complete, the progress bar along the level and the first-time hints.
/// </summary>
public static class CampaignHudPrefab
{
    /// <summary>Adds the pieces to the HUD canvas <paramref name="hudRoot"/> (before it is spawned).</summary>
    public static void Build(Node hudRoot, GameManager gameManager)
    {
        var holder = Rect(hudRoot, "Campaign", new(0, 0), new(1, 1), Vector2.Zero, Vector2.Zero);

        // Under "LEVEL N" and the wood gauge at the top, over the far end of the track.
        var name = Text(holder, "LevelName", "", 68, Gold, new(0, -375), new(1000, 84), anchor: new(0.5f, 1f));
        KeepClear(name.Node);
        var done = Rect(holder, "CampaignComplete", new(0.5f, 0.8f), new(0.5f, 0.8f), Vector2.Zero, new(940, 200));
        Image(done, PanelDark, 0.4f);
        Text(done, "Title", "CAMPAIGN COMPLETE!", 84, Gold, new(0, 30), new(920, 100));
        Text(done, "Next", "every level from here is a surprise", 44, Color.White, new(0, -50), new(920, 60));
        holder.AddComponent<LevelIntro>().Bind(new LevelIntroRefs { GameManager = gameManager, NameText = name, CampaignDone = done });

        // The very top edge, above the counters and the level number: clear of the track.
        var back = Rect(holder, "LevelProgress", new(0.5f, 1f), new(0.5f, 1f), new(0, -48), new(760, 30));
        Image(back, PanelDark, 0.5f);
        KeepClear(back);
        var fillNode = Rect(back, "Fill", new(0, 0), new(1, 1), Vector2.Zero, Vector2.Zero);
        var fill = Image(fillNode, Green, 0.5f);
        fill.FillDirection = FillDirection.Horizontal;
        holder.AddComponent<LevelProgressBar>().Bind(new LevelProgressBarRefs { GameManager = gameManager, Back = back, Fill = fill });

        var hint = Rect(holder, "FirstTimeHint", new(0.5f, 0.795f), new(0.5f, 0.795f), Vector2.Zero, new(1020, 96));
        Image(hint, PanelDark, 0.5f);
        KeepClear(hint);
        var hintText = Text(hint, "Text", "", 40, Color.White, Vector2.Zero, new(1000, 76));
        holder.AddComponent<FirstTimeHints>().Bind(new FirstTimeHintsRefs { GameManager = gameManager, Panel = hint, Text = hintText });
    }
}
