/*
 * Turns the JSON text of one level into a LevelDefinition, which LevelBuilder later builds from.
 * Parse drives it: the level's own fields come first, then ReadPiece and ReadPlacement for the
 * array entries, and last CheckPlacementsOnTrack, which needs sound pieces because it lays out the
 * track to measure distances. The steps report into one fault list that the caller passes in, and
 * a single new fault there makes the result null. A piece's index in the array is its stage
 * number, and the last piece is the end stage.
 */
using System.Text.Json;
using Selvor.Placements;

namespace Selvor.Content.Levels;

internal enum PieceType { Straight = 0, Turn = 1 }

/// <summary>
/// Both is 1 | 2 = 3, so one side can be tested with a mask whether the file said one side or both.
/// </summary>
[Flags]
internal enum WallSides { None = 0, Left = 1, Right = 2, Both = Left | Right }

/// <summary>One piece of a level's track as written in the file.</summary>
internal sealed class PieceDefinition
{
    public PieceType Type { get; init; }
    /// <summary>Length of a straight, in world units.</summary>
    public float Length { get; init; }
    /// <summary>Angle of a turn in degrees (positive) and its radius at the centre line.</summary>
    public float Angle { get; init; }
    public float Radius { get; init; }
    /// <summary>
    /// False means a left turn; a straight leaves it false and it has no meaning there.
    /// </summary>
    public bool TurnRight { get; init; }
    /// <summary>
    /// Read for straights only; a turn keeps None, and the end stage is faulted for anything but
    /// None.
    /// </summary>
    public WallSides Walls { get; init; }
    public bool Edges { get; init; } = true;
    /// <summary>Forced camera direction class (0, 90 or -90); null takes it from the heading.</summary>
    public float? Direction { get; init; }
    /// <summary>End stage only: distance of the jump spot from the stage start.</summary>
    public float? JumpAt { get; init; }
    /// <summary>
    /// The piece's place in the file, such as "pieces[3]", kept so that Parse can still name it in
    /// the radius check, after ReadPiece has returned.
    /// </summary>
    public string Where { get; init; } = "";
}

/// <summary>A level file read and checked: name, width, wood targets, pieces and placements.</summary>
internal sealed class LevelDefinition
{
    public const float DefaultWidth = 8f;
    /// <summary>
    /// Together with EndStageGap this sets the shortest end stage when the file gives no jumpAt: 10
    /// + 10 = 20.
    /// </summary>
    public const float DefaultJumpAt = 10f;

    /// <summary>
    /// Must be the same text that starts each placement's Where, because LevelBuilder cuts
    /// File.Length + 2 characters off Where to get the place.
    /// </summary>
    public string File { get; init; } = "";
    public string Name { get; init; } = "";
    public float Width { get; init; } = DefaultWidth;
    /// <summary>
    /// Parse holds the same defaults, 20 and 5, in its own locals and assigns both properties each
    /// time, so a changed default has to be changed in both places.
    /// </summary>
    public int NormalWoods { get; init; } = 20;
    public int RangeWoods { get; init; } = 5;
    /// <summary>
    /// Order matters: Placement.Stage indexes this list, and LevelBuilder makes one stage per
    /// entry.
    /// </summary>
    public List<PieceDefinition> Pieces { get; init; } = new();
    public List<Placement> Placements { get; init; } = new();
}

/// <summary>
/// Reads a level file and checks the file's own rules, collecting every fault with its place
/// instead of stopping at the first one.
/// </summary>
internal static class LevelParser
{
    // "$schema" names the level schema for an editor; the game reads nothing from it.
    internal static readonly string[] LevelProps = { "$schema", "name", "width", "setup", "pieces", "placements" };
    internal static readonly string[] SetupProps = { "normalWoods", "rangeWoods" };
    /// <summary>
    /// jumpAt is listed for straights in general, so on an earlier piece it gets the specific fault
    /// in ReadPiece about the end stage.
    /// </summary>
    internal static readonly string[] StraightProps = { "type", "length", "walls", "edges", "direction", "jumpAt" };
    internal static readonly string[] TurnProps = { "type", "side", "angle", "radius", "edges", "direction" };
    /// <summary>
    /// The properties common to all kinds. Any other name on a placement goes into its Values,
    /// where the kind reads it, so a name added here no longer reaches the kinds.
    /// </summary>
    internal static readonly string[] PlacementProps = { "kind", "stage", "at", "x" };

    /// <summary>The level, or null when the file's faults leave nothing to build; placements may be of the <paramref name="kinds"/> only.</summary>
    public static LevelDefinition? Parse(string file, string json, PlacementRegistry kinds, List<LevelFault> faults)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, JsonFields.ContentOptions);
        }
        catch (JsonException e)
        {
            string at = e.LineNumber.HasValue ? " at line " + (e.LineNumber + 1) + ", column " + (e.BytePositionInLine + 1) : "";
            faults.Add(new LevelFault(file, "", "invalid JSON" + at + ": " + FirstSentence(e.Message)));
            return null;
        }
        // The document's memory is released at the end of this block, so a JsonElement that
        // outlives it must be cloned, as ReadPlacement does.
        using (doc)
        {
            // Adds the file name to each fault, so the places passed to f.Fault must come without
            // it.
            var f = new JsonFields((place, reason) => faults.Add(new LevelFault(file, place, reason)));
            var root = doc.RootElement;
            // Stops here because TryGetProperty throws on an element that is not an object.
            if (root.ValueKind != JsonValueKind.Object)
            {
                faults.Add(new LevelFault(file, "", "the level must be a JSON object"));
                return null;
            }
            // The caller's list may already hold faults, for instance from other level files, so
            // success is judged by growth from this count and not by an empty list.
            int before = faults.Count;
            f.UnknownProps(root, "", LevelProps);

            string name = "";
            if (!root.TryGetProperty("name", out var nameEl)) f.Fault("name", "missing: every level needs a name");
            else if (f.Text(nameEl, "name") is string given)
            {
                // Blanks alone name nothing either.
                if (string.IsNullOrWhiteSpace(given)) f.Fault("name", "must be a non-empty text");
                else name = given.Trim();
            }

            // A missing or faulted width leaves the default in place, so the turn radius check
            // below still has a width to work with.
            float width = LevelDefinition.DefaultWidth;
            if (root.TryGetProperty("width", out var widthEl))
            {
                var w = f.Number(widthEl, "width");
                if (w is float wv)
                {
                    if (wv < MinWidth || wv > MaxWidth) f.Fault("width", "must be between " + Fmt(MinWidth) + " and " + Fmt(MaxWidth) + " (got " + Fmt(wv) + ")");
                    else width = wv;
                }
            }

            int normal = 20, range = 5;
            if (root.TryGetProperty("setup", out var setupEl))
            {
                if (setupEl.ValueKind != JsonValueKind.Object) f.Fault("setup", "must be an object");
                else
                {
                    f.UnknownProps(setupEl, "setup", SetupProps);
                    // The pattern fails when Count gives null, and the default then stays.
                    if (setupEl.TryGetProperty("normalWoods", out var nw) && f.Count(nw, "setup.normalWoods") is int n) normal = n;
                    if (setupEl.TryGetProperty("rangeWoods", out var rw) && f.Count(rw, "setup.rangeWoods") is int r) range = r;
                }
            }

            var pieces = new List<PieceDefinition>();
            if (!root.TryGetProperty("pieces", out var piecesEl)) f.Fault("pieces", "missing: the track needs pieces");
            else if (piecesEl.ValueKind != JsonValueKind.Array) f.Fault("pieces", "must be an array");
            else
            {
                // Counts the entries as written, broken ones included, so a bad piece in the
                // middle does not change which one is treated as the end stage.
                int count = piecesEl.GetArrayLength();
                if (count < 2) f.Fault("pieces", "needs at least two pieces: a stage to run and the end stage (got " + count + ")");
                int i = 0;
                foreach (var p in piecesEl.EnumerateArray())
                {
                    var piece = ReadPiece(f, p, "pieces[" + i + "]", last: i == count - 1);
                    if (piece != null) pieces.Add(piece);
                    // Advances for rejected pieces too, so "pieces[i]" keeps matching the position
                    // in the file.
                    i++;
                }
            }
            // Waits until the pieces are read because the limit depends on the track width: 8 wide
            // gives 8 / 2 + 1 = 5. A radius of 0 means ReadPiece has already faulted it, so it is
            // passed over here.
            foreach (var piece in pieces)
                if (piece.Type == PieceType.Turn && piece.Radius > 0f && piece.Radius < width / 2f + MinInnerRadius)
                    f.Fault(piece.Where + ".radius", "must be at least " + Fmt(width / 2f + MinInnerRadius) + " for a track " + Fmt(width)
                        + " wide, so the inner edge keeps its own curve (got " + Fmt(piece.Radius) + ")");
            // Taken before the placements are read, so a bad placement does not stop the track
            // checks for the others. Any earlier fault does stop them, even one in the name; with
            // no fault, no piece was dropped and list indexes equal stage numbers.
            bool piecesOk = faults.Count == before && pieces.Count >= 2;

            var placements = new List<Placement>();
            if (root.TryGetProperty("placements", out var placementsEl))
            {
                if (placementsEl.ValueKind != JsonValueKind.Array) f.Fault("placements", "must be an array");
                else
                {
                    int i = 0;
                    foreach (var p in placementsEl.EnumerateArray())
                    {
                        var placement = ReadPlacement(f, kinds, file, p, "placements[" + i + "]");
                        if (placement != null) placements.Add(placement);
                        i++;
                    }
                }
            }

            // Stage numbers are checked against the pieces written, even when some of them are broken.
            int pieceCount = piecesEl.ValueKind == JsonValueKind.Array ? piecesEl.GetArrayLength() : int.MaxValue;
            // ToList makes a copy because the loop removes from placements. When pieces is missing
            // or not an array, pieceCount is int.MaxValue and no stage is refused.
            foreach (var p in placements.Where(p => p.Stage >= pieceCount).ToList())
            {
                // Where starts with the file name and ": ", which the fault callback adds again,
                // so both are cut off. For "a.json: placements[3]" that is 6 + 2 = 8 characters,
                // leaving "placements[3]".
                f.Fault(p.Where.Substring(file.Length + 2) + ".stage", "there is no stage " + p.Stage + " (the level has stages 0 to " + (pieceCount - 1) + ")");
                // Must go before CheckPlacementsOnTrack, which indexes the layout by Stage and
                // would run past its end.
                placements.Remove(p);
            }
            if (piecesOk) CheckPlacementsOnTrack(f, file, pieces, placements, width);
            // One faulted placement is enough to refuse the level, so a definition that is
            // returned raised no fault here.
            if (faults.Count > before) return null;
            return new LevelDefinition
            {
                File = file, Name = name, Width = width, NormalWoods = normal, RangeWoods = range,
                Pieces = pieces, Placements = placements,
            };
        }
    }

    /// <summary>
    /// Gives null only when the entry is no object or its type is missing or unknown. Otherwise a
    /// bad value is faulted and replaced by 0 or its default, and the piece is still returned, so
    /// that the remaining checks can run on it.
    /// </summary>
    private static PieceDefinition? ReadPiece(JsonFields f, JsonElement p, string where, bool last)
    {
        if (p.ValueKind != JsonValueKind.Object) { f.Fault(where, "must be an object"); return null; }
        if (!p.TryGetProperty("type", out var typeEl)) { f.Fault(where + ".type", "missing: \"straight\" or \"turn\""); return null; }
        // A type that is not text becomes null, matches neither branch and ends at the fault at
        // the bottom.
        string? type = typeEl.ValueKind == JsonValueKind.String ? typeEl.GetString() : null;

        bool edges = true;
        if (p.TryGetProperty("edges", out var edgesEl) && f.Bool(edgesEl, where + ".edges") is bool e) edges = e;
        float? direction = null;
        if (p.TryGetProperty("direction", out var dirEl) && f.Number(dirEl, where + ".direction") is float d)
        {
            // Exact comparison works because 0, 90 and -90 have exact float values.
            if (d != 0f && d != 90f && d != -90f) f.Fault(where + ".direction", "must be 0, 90 or -90 (got " + Fmt(d) + ")");
            else direction = d;
        }

        if (type == "straight")
        {
            f.UnknownProps(p, where, StraightProps);
            // Stays 0 when the length is missing or out of range, which the end stage check below
            // takes as already faulted.
            float length = 0f;
            if (!p.TryGetProperty("length", out var lenEl)) f.Fault(where + ".length", "missing: a straight needs a length");
            else if (f.Number(lenEl, where + ".length") is float len)
            {
                if (len <= 0f) f.Fault(where + ".length", "must be positive (got " + Fmt(len) + ")");
                else if (len > MaxStraightLength) f.Fault(where + ".length", "must be at most " + Fmt(MaxStraightLength) + " (got " + Fmt(len) + ")");
                else length = len;
            }
            var walls = WallSides.None;
            if (p.TryGetProperty("walls", out var wallsEl))
            {
                // Null for a value that is not text, which lands in the default case with the
                // unknown words.
                string? w = wallsEl.ValueKind == JsonValueKind.String ? wallsEl.GetString() : null;
                switch (w)
                {
                    case "none": walls = WallSides.None; break;
                    case "left": walls = WallSides.Left; break;
                    case "right": walls = WallSides.Right; break;
                    case "both": walls = WallSides.Both; break;
                    default: f.Fault(where + ".walls", "must be \"none\", \"left\", \"right\" or \"both\""); break;
                }
            }
            float? jumpAt = null;
            if (p.TryGetProperty("jumpAt", out var jumpEl))
            {
                if (!last) f.Fault(where + ".jumpAt", "only the last piece (the end stage) has a jump spot");
                else if (f.Number(jumpEl, where + ".jumpAt") is float j)
                {
                    if (j < MinJumpAt) f.Fault(where + ".jumpAt", "must be at least " + Fmt(MinJumpAt) + " (got " + Fmt(j) + ")");
                    else jumpAt = j;
                }
            }
            // Without a valid jumpAt the default counts: 10 + 10 asks for a length of 20, while a
            // jumpAt of 14 asks for 24. The length > 0 test avoids a second fault for a length
            // already refused.
            if (last && length > 0f)
            {
                float jump = jumpAt ?? LevelDefinition.DefaultJumpAt;
                if (length < jump + EndStageGap)
                    f.Fault(where + ".length", "the end stage needs room for the jump spot and the big tree: at least " + Fmt(jump + EndStageGap) + " (got " + Fmt(length) + ")");
            }
            if (last && walls != WallSides.None) f.Fault(where + ".walls", "the end stage has no side walls");
            // JumpAt is filled in on the end stage, with the default if need be, and stays null on
            // other straights.
            return new PieceDefinition
            {
                Type = PieceType.Straight, Length = length, Walls = walls, Edges = edges, Direction = direction,
                JumpAt = last ? jumpAt ?? LevelDefinition.DefaultJumpAt : null, Where = where,
            };
        }
        if (type == "turn")
        {
            f.UnknownProps(p, where, TurnProps);
            // Does not return, so faults in the turn's side, angle and radius are reported in the
            // same pass.
            if (last) f.Fault(where + ".type", "the last piece is the end stage and must be a straight");
            bool right = false;
            if (!p.TryGetProperty("side", out var sideEl)) f.Fault(where + ".side", "missing: \"left\" or \"right\"");
            else
            {
                string? s = sideEl.ValueKind == JsonValueKind.String ? sideEl.GetString() : null;
                if (s == "right") right = true;
                else if (s != "left") f.Fault(where + ".side", "must be \"left\" or \"right\"");
            }
            // Zero marks a value that was missing or refused; Parse relies on that to skip its
            // radius check.
            float angle = 0f, radius = 0f;
            if (!p.TryGetProperty("angle", out var angleEl)) f.Fault(where + ".angle", "missing: a turn needs an angle in degrees");
            else if (f.Number(angleEl, where + ".angle") is float a)
            {
                if (a <= 0f || a > MaxAngle) f.Fault(where + ".angle", "must be more than 0 and at most " + Fmt(MaxAngle) + " degrees (got " + Fmt(a) + ")");
                else angle = a;
            }
            if (!p.TryGetProperty("radius", out var radiusEl)) f.Fault(where + ".radius", "missing: a turn needs a radius");
            else if (f.Number(radiusEl, where + ".radius") is float r)
            {
                if (r <= 0f) f.Fault(where + ".radius", "must be positive (got " + Fmt(r) + ")");
                else if (r > MaxRadius) f.Fault(where + ".radius", "must be at most " + Fmt(MaxRadius) + " (got " + Fmt(r) + ")");
                else radius = r;
            }
            return new PieceDefinition
            {
                Type = PieceType.Turn, Angle = angle, Radius = radius, TurnRight = right, Edges = edges, Direction = direction, Where = where,
            };
        }
        // Text that names no known type is quoted back; a number or other value gets the plain
        // message.
        f.Fault(where + ".type", typeEl.ValueKind == JsonValueKind.String
            ? "unknown piece type \"" + type + "\" (known: \"straight\", \"turn\")"
            : "must be \"straight\" or \"turn\"");
        return null;
    }

    // The bounds of the level's own values, shared with the level schema.
    internal const float MinWidth = 4f, MaxWidth = 30f, MaxStraightLength = 500f, MaxAngle = 180f, MaxRadius = 200f, MinJumpAt = 2f;

    /// <summary>Room the end stage needs past its jump spot: the water gap and the big tree's island.</summary>
    internal const float EndStageGap = 10f;

    /// <summary>
    /// Unlike ReadPiece, gives null after any fault it finds, but only at the end: ok records the
    /// failure while the other fields are still read.
    /// </summary>
    private static Placement? ReadPlacement(JsonFields f, PlacementRegistry kinds, string file, JsonElement p, string where)
    {
        if (p.ValueKind != JsonValueKind.Object) { f.Fault(where, "must be an object"); return null; }
        bool ok = true;
        string kind = "";
        if (!p.TryGetProperty("kind", out var kindEl)) { f.Fault(where + ".kind", "missing"); ok = false; }
        else if (f.Text(kindEl, where + ".kind") is string k) kind = k;
        else ok = false;

        int stage = 0;
        if (!p.TryGetProperty("stage", out var stageEl)) { f.Fault(where + ".stage", "missing: the index of the stage (piece) it stands on"); ok = false; }
        else if (f.Count(stageEl, where + ".stage") is int s) stage = s;
        else ok = false;

        float at = 0f;
        if (!p.TryGetProperty("at", out var atEl)) { f.Fault(where + ".at", "missing: the distance along the stage"); ok = false; }
        else if (f.Number(atEl, where + ".at") is float a)
        {
            // Only the lower bound can be tested here; the upper one needs the stage's length and
            // is left to CheckPlacementsOnTrack.
            if (a < 0f) { f.Fault(where + ".at", "must not be negative (got " + Fmt(a) + ")"); ok = false; }
            else at = a;
        }
        else ok = false;

        float x = 0.5f;
        if (p.TryGetProperty("x", out var xEl))
        {
            if (f.Number(xEl, where + ".x") is float xv)
            {
                if (xv < 0f || xv > 1f) { f.Fault(where + ".x", "must be between 0 and 1 (got " + Fmt(xv) + ")"); ok = false; }
                else x = xv;
            }
            else ok = false;
        }

        // Names are matched with case. Clone detaches each value from the document, which is
        // disposed before the level is built. Assigning by index lets the last of two equal names
        // win, where Add would throw.
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var prop in p.EnumerateObject())
            if (Array.IndexOf(PlacementProps, prop.Name) < 0) values[prop.Name] = prop.Value.Clone();

        // Built even when ok is already false, with defaults in the faulted fields, because the
        // kind's own Check needs a placement to look at.
        var placement = new Placement { Kind = kind, Stage = stage, At = at, X = x, Values = values, Where = file + ": " + where };
        if (kind.Length > 0)
        {
            var known = kinds.Find(kind);
            if (known == null)
            {
                // Lists the registered names, so a misspelt kind can be put right from the message
                // alone.
                f.Fault(where + ".kind", "unknown kind \"" + kind + "\" (known: " + string.Join(", ", kinds.Names.Select(n => "\"" + n + "\"")) + ")");
                ok = false;
            }
            else if (known.Check(placement) is string reason)
            {
                f.Fault(where, reason);
                ok = false;
            }
        }
        return ok ? placement : null;
    }

    /// <summary>The placement kind whose span the track builder leaves without ground.</summary>
    internal const string HoleKind = "hole";
    /// <summary>A hole's length when the file gives none; the same default the hole kind builds with.</summary>
    internal const float DefaultHoleLength = 3f;

    /// <summary>The span of a hole along its stage: no ground from At to At + length.</summary>
    internal static float HoleLength(Placement p) => p.GetFloat("length", DefaultHoleLength);

    /// <summary>
    /// Needs pieces without faults and stages within their range; Parse ensures both before the
    /// call. A placement can collect several faults here, since most tests do not end its turn in
    /// the loop.
    /// </summary>
    private static void CheckPlacementsOnTrack(JsonFields f, string file, List<PieceDefinition> pieces, List<Placement> placements, float width)
    {
        // The same call LevelBuilder makes, so the distances checked are those the level is built
        // with.
        var layout = TrackLayout.Lay(pieces, width);
        int last = pieces.Count - 1;
        foreach (var p in placements)
        {
            string where = p.Where.Substring(file.Length + 2);
            var g = layout[p.Stage];
            if (p.At > g.Length)
                f.Fault(where + ".at", "lies past the end of stage " + p.Stage + " (" + Fmt(p.At) + " > its length " + Fmt(g.Length) + ")");
            // The machine check also gets what else stands on the same stage, and that sequence
            // includes p itself.
            if (p.Kind == MachinePrefabs.GroupKind)
                foreach (var (value, reason) in MachineRoom.Check(p, g, p.Stage == last, placements.Where(o => o.Stage == p.Stage)))
                    f.Fault(where + "." + value, reason);
            // The value half of each pair names the property at fault and completes the place, as
            // in "placements[2].at".
            foreach (var (value, reason) in HazardRoom.Check(p, p.Stage == last, StartSpot(layout[0])))
                f.Fault(where + "." + value, reason);
            // A pattern with a pair in brackets does not match null, so a null result adds no
            // fault.
            if (StartArea.Check(p, StartSpot(layout[0])) is var (startValue, startReason))
                f.Fault(where + "." + startValue, startReason);
            // From here on the rules are for holes alone.
            if (p.Kind != HoleKind) continue;
            float len = HoleLength(p);
            // The length is tested only on a straight before the end stage. With the default
            // length of 3 on a stage 20 long, a hole at 14 just fits, as 14 + 3 + 3 = 20, and one
            // at 14.5 is refused.
            if (p.Stage == last) f.Fault(where + ".stage", "a hole cannot lie on the end stage");
            else if (g.Turning) f.Fault(where + ".stage", "holes lie on straight stages only (stage " + p.Stage + " is a turn)");
            else if (p.At + len + HoleLanding > g.Length)
                f.Fault(where + ".length", "the hole and its far ledge run past the end of stage " + p.Stage + " (" + Fmt(p.At) + " + " + Fmt(len)
                    + " + " + Fmt(HoleLanding) + " of landing > its length " + Fmt(g.Length) + ")");
            if (p.Stage == 0 && g.LineDistances.Length > 1 && p.At < g.LineDistances[1] + FirstHoleRunUp)
                f.Fault(where + ".at", "a hole on the first stage must start at least " + Fmt(g.LineDistances[1] + FirstHoleRunUp) + " along it, after the runner's start");
        }
    }

    /// <summary>Where the runner waits for the start tap: line 1 of the first stage.</summary>
    private static float StartSpot(PieceGeometry first) => first.LineDistances.Length > 1 ? first.LineDistances[1] : 0f;

    /// <summary>Inner edge of a turn: at least this far from the turn's centre.</summary>
    internal const float MinInnerRadius = 1f;
    /// <summary>Ground a hole needs after its gap on the same stage: the far ledge and where the runner lands.</summary>
    internal const float HoleLanding = 3f;
    /// <summary>Ground the runner has under its feet after the start before a first hole.</summary>
    internal const float FirstHoleRunUp = 3f;

    internal static string Fmt(float v) => JsonFields.Fmt(v);

    private static string FirstSentence(string message)
    {
        // JsonException messages carry the position in a later sentence, which Parse has already
        // put in front, so only the first is kept. Either way the result has no closing full stop.
        int i = message.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message.TrimEnd('.');
    }
}
