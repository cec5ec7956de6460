using static Selvor.Content.NodeKit;
using static Selvor.Content.Palette;

namespace Selvor.Content;

/// <summary>Holes in the track that the runner bridges with planks from its stack.</summary>
public static class HolePrefabs
{
    /// <summary>Planks a hole of a given length takes at the runner's pace (~6 units/s, one plank per three frames).</summary>
    public static int PlanksFor(float length) => Math.Max(1, MathX.CeilToInt(length * 10f / 3f));

    /// <summary>
    /// The gameplay objects of a hole whose gap starts at <paramref name="start"/> and runs
    /// <paramref name="length"/> units along the track: the "Hole" volume over the gap (its number
    /// over the middle), the boards that break away, the "HoleEnd" marker at the end of the span and
    /// the "Ledge" volume with its <see cref="HoleEnd"/> on the far wall. The ground and the water
    /// are the track's.
    /// </summary>
    public static Node Hole(float length, float width, int number)
    {
        var hole = new Node("Hole");
        var root = Child(hole, "HoleRoot", Vector3.Zero);

        // The volume lies under the root, so breaking the hole away also ends the runner's stay in it.
        var volume = Child(root, "HoleVolume", new Vector3(0f, 0f, length / 2f));
        var box = Trigger<BoxCollider>(volume, NodeTags.Hole);
        box.Size = new Vector3(width, 3f, length);
        box.Center = new Vector3(0f, 0.5f, 0f);
        var script = volume.AddComponent<HoleScript>();

        // The number stands high over the far edge on a wooden sign, facing back along the track,
        // so it reads on the approach and never hides the runner while it builds.
        var sign = Child(root, "Sign", new Vector3(0f, 3.4f, length + 0.4f), MathX.Yaw(180f));
        var board = Child(sign, "Board", new Vector3(0f, 0f, -0.08f));
        var sprite = board.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.Round;
        sprite.Size = new Vector2(1.8f, 1.3f);
        sprite.Color = Bark.WithAlpha(0.9f);
        var text = sign.AddComponent<TextLabel>();
        text.Size = 1.1f;
        text.Bold = true;
        text.Color = Color.White;

        // Boards that fall into the water when the runner reaches the far side: planks' size, a
        // lane wide in the middle of the gap, well inside the track's edges.
        var boards = Child(hole, "Boards", new Vector3(0f, -0.1f, 0f));
        int count = Math.Max(2, (int)(length / 0.8f));
        var renderers = new Renderer[count];
        float boardWidth = MathF.Min(1.2f, width * 0.3f);
        for (int i = 0; i < count; i++)
        {
            float z = (i + 0.5f) * length / count;
            var r = Shape(boards, "Board" + i, PrimitiveShape.Cube, Mat("Board", Bark),
                new Vector3((i % 2 == 0 ? 0.1f : -0.1f), 0f, z), new Vector3(boardWidth, 0.12f, MathF.Min(0.5f, length / count * 0.8f)),
                MathX.Euler(0f, (i % 3 - 1) * 8f, (i % 2 == 0 ? 6f : -6f)));
            var body = r.Node.AddComponent<Rigidbody>();
            body.AngularVelocity = new Vector3(i % 2 == 0 ? 1.5f : -1.5f, 0f, 0.8f);
            renderers[i] = r;
        }
        script.Bind(new HoleScriptRefs
        {
            Root = root,
            Lenght = number,
            NumberText = text,
            TablePose = sign,
            Passive = Color.White,
            Active = Gold,
            BoardTrans = boards,
            Boards = renderers,
            BoardMats = new[]
            {
                Mat("BoardLong", Color.Rgb(104, 62, 34)),
                Mat("BoardMid", Color.Rgb(140, 90, 50)),
                Mat("BoardShort", Color.Rgb(178, 124, 72)),
            },
        });

        // The end marker plays the landing cue, during which the runner stands still: it lies on
        // the far ground, past the ledge, so the runner never stops over the gap.
        var endMarker = Child(hole, "HoleEnd", new Vector3(0f, 0f, length + 0.6f));
        var endBox = Trigger<BoxCollider>(endMarker, NodeTags.HoleEnd);
        endBox.Size = new Vector3(width, 3f, 0.3f);
        endBox.Center = new Vector3(0f, 0.5f, 0f);

        // The far wall: touched on a finished bridge at running height, or caught coming up short.
        var ledge = Child(hole, "Ledge", new Vector3(0f, 0f, length + 0.15f));
        var ledgeBox = Trigger<BoxCollider>(ledge, NodeTags.Ledge);
        ledgeBox.Size = new Vector3(width, 4.5f, 0.4f);
        ledgeBox.Center = new Vector3(0f, -0.75f, 0f);
        var holeEnd = ledge.AddComponent<HoleEnd>();
        holeEnd.Bind(new HoleEndRefs
        {
            HoleScript = script,
            LedgeTrans = Child(ledge, "LedgeTrans", new Vector3(0f, -0.6f, -0.35f)),
            LedgeLookTrans = Child(ledge, "LedgeLookTrans", new Vector3(0f, 0f, 2.5f)),
        });
        return hole;
    }
}
