/*
 * Builds the JSON Schema as a tree of nodes and turns it into text. Text calls Build, which fills
 * the definitions first (piece shapes, shared placement values, one per placement kind) and then
 * assembles the root, which reaches them by $ref. Piece and Placement pick a definition by the
 * value of "type" or "kind", while Field maps a kind's own fields to the small value writers at
 * the end. Properties compares the names given here with the parser's lists and throws where they
 * differ, so a change to those lists needs a matching change here. No state is kept between calls.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Selvor.Placements;

namespace Selvor.Content.Levels;

/// <summary>
/// The JSON Schema of level files, written from the loader's own property lists and bounds and the
/// placement kinds' value descriptions, so an editor offers what the game accepts. The file
/// <c>level.schema.json</c> beside the levels is this text (<c>--write-schema</c> writes it anew).
/// </summary>
internal static class LevelSchema
{
    /// <summary>
    /// The ending matters: LevelLibrary skips a folder's files that end in ".schema.json", so a
    /// copy beside the levels is not read as a level.
    /// </summary>
    public const string FileName = "level.schema.json";

    /// <summary>The schema text for the kinds of <paramref name="kinds"/>, indented, with a final newline.</summary>
    public static string Text(PlacementRegistry kinds)
    {
        // The fixed newline gives the same text on each platform, where the default would follow
        // the system's.
        var options = new JsonSerializerOptions
        {
            WriteIndented = true,
            NewLine = "\n",
            // Quotes and the like stay readable in the descriptions.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        return Build(kinds).ToJsonString(options) + "\n";
    }

    /// <summary>
    /// The result is looser than the loader. Rules that span several values, such as the last piece
    /// being a straight or the MaxObjects total over the placements, are at most told in a
    /// description, so a file that passes the schema can still be refused on load.
    /// </summary>
    public static JsonObject Build(PlacementRegistry kinds)
    {
        // The keys here are the targets of Ref, which only writes the name into a string; renaming
        // one means changing its references as well.
        var defs = new JsonObject
        {
            ["piece"] = Piece(),
            ["straight"] = Closed(LevelParser.StraightProps, new()
            {
                ["type"] = new JsonObject { ["const"] = "straight" },
                ["length"] = Number(0, LevelParser.MaxStraightLength, null, "length of the straight", exclusiveMin: true),
                ["walls"] = Choice(new[] { "none", "left", "right", "both" }, "none", "side walls as the runner sees them; they stop steering toward them, open sides have water"),
                ["edges"] = Flag(true, "the white edge strips"),
                ["direction"] = Direction(),
                ["jumpAt"] = Number(LevelParser.MinJumpAt, null, LevelDefinition.DefaultJumpAt,
                    "last piece only: distance of the jump spot; the end stage needs at least jumpAt + " + LevelParser.Fmt(LevelParser.EndStageGap) + " of length"),
            }, "type", "length"),
            ["turn"] = Closed(LevelParser.TurnProps, new()
            {
                ["type"] = new JsonObject { ["const"] = "turn" },
                ["side"] = Choice(new[] { "left", "right" }, null, "which way it turns"),
                ["angle"] = Number(0, LevelParser.MaxAngle, null, "how far it turns, in degrees", exclusiveMin: true),
                ["radius"] = Number(0, LevelParser.MaxRadius, null, "radius of the centre line, at least half the width + " + LevelParser.Fmt(LevelParser.MinInnerRadius), exclusiveMin: true),
                ["edges"] = Flag(true, "the white edge strips"),
                ["direction"] = Direction(),
            }, "type", "side", "angle", "radius"),
            ["placement"] = Placement(kinds),
            ["stage"] = Whole(0, null, null, "index of the piece it stands on"),
            ["at"] = Number(0, null, null, "distance along the stage's centre line, within its length"),
            ["x"] = Number(0, 1, 0.5, "across the steer range: 0 = the runner's right edge, 1 = its left"),
        };
        // The "placement." prefix must match the one Placement writes. It also keeps a kind named
        // like a shared definition, say "turn", from replacing it.
        foreach (var name in kinds.Names)
        {
            var kind = kinds.Find(name)!;
            defs["placement." + name] = KindSchema(kind);
        }

        return new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["title"] = "Selvor level",
            ["description"] = "One level: its track pieces, laid end to end, and what is placed on them.",
            ["type"] = "object",
            ["required"] = Names("name", "pieces"),
            ["properties"] = Properties(LevelParser.LevelProps, new()
            {
                ["$schema"] = new JsonObject { ["description"] = "the schema for an editor (\"" + FileName + "\"); the game ignores it" },
                ["name"] = new JsonObject { ["type"] = "string", ["pattern"] = "\\S", ["description"] = "the level's name, shown at its start" },
                ["width"] = Number(LevelParser.MinWidth, LevelParser.MaxWidth, LevelDefinition.DefaultWidth, "full track width"),
                ["setup"] = Closed(LevelParser.SetupProps, new()
                {
                    ["normalWoods"] = Whole(0, null, 20, "the level's wood target"),
                    ["rangeWoods"] = Whole(0, null, 5, "the spread of the wood target"),
                }),
                ["pieces"] = new JsonObject
                {
                    ["type"] = "array", ["minItems"] = 2, ["maxItems"] = LevelLimits.MaxPieces,
                    ["description"] = "the track, one stage a piece; the last piece is the end stage and must be a straight",
                    ["items"] = Ref("piece"),
                },
                ["placements"] = new JsonObject
                {
                    ["type"] = "array", ["maxItems"] = LevelLimits.MaxPlacements,
                    ["description"] = "what stands on the track",
                    ["items"] = Ref("placement"),
                },
            }),
            ["additionalProperties"] = false,
            ["$defs"] = defs,
        };
    }

    /// <summary>
    /// Looks only at "type" and leaves the rest to the chosen definition. Closing this object with
    /// additionalProperties would refuse "length" or "angle", since that keyword sees only the
    /// properties listed beside it.
    /// </summary>
    private static JsonObject Piece() => new()
    {
        ["type"] = "object",
        ["required"] = Names("type"),
        ["properties"] = new JsonObject { ["type"] = Choice(new[] { "straight", "turn" }, null, "the piece's shape") },
        ["allOf"] = new JsonArray(When("type", "straight", "straight"), When("type", "turn", "turn")),
    };

    private static JsonObject Placement(PlacementRegistry kinds)
    {
        var all = new JsonArray();
        // One if/then for each kind, of which only the matching one applies. The cast selects the
        // Add overload that takes a node; without it the generic Add<T> would be chosen.
        foreach (var name in kinds.Names) all.Add((JsonNode)When("kind", name, "placement." + name));
        return new JsonObject
        {
            ["type"] = "object",
            ["required"] = Names("kind", "stage", "at"),
            ["properties"] = new JsonObject { ["kind"] = Choice(kinds.Names.ToArray(), null, "what it places") },
            ["allOf"] = all,
        };
    }

    /// <summary>A kind's placement: the shared values and its own; a kind that checks its values itself leaves them open.</summary>
    private static JsonObject KindSchema(PlacementKind kind)
    {
        // The shared values are listed again for each kind because a closed object refuses
        // whatever it does not list itself, "kind" included.
        var props = new JsonObject
        {
            ["kind"] = new JsonObject { ["const"] = kind.Name },
            ["stage"] = Ref("stage"),
            ["at"] = Ref("at"),
            ["x"] = Ref("x"),
        };
        var required = new List<string> { "kind", "stage", "at" };
        // Null fields and an empty list differ: both add nothing here, but null leaves the object
        // open below, while an empty list closes it to the four shared values.
        foreach (var field in kind.Fields ?? Array.Empty<PlacementField>())
        {
            props[field.Name] = Field(field);
            if (field.Required) required.Add(field.Name);
        }
        var schema = new JsonObject { ["type"] = "object" };
        if (kind.Description.Length > 0) schema["description"] = kind.Description;
        schema["required"] = Names(required.ToArray());
        schema["properties"] = props;
        if (kind.Fields != null) schema["additionalProperties"] = false;
        return schema;
    }

    private static JsonObject Field(PlacementField f)
    {
        // The defaults are boxed, so their exact type counts: a Number default that is not a
        // float, or a Whole default that is not an int, is left out of the schema. A Flag must
        // have a bool default, as unboxing null throws.
        switch (f.Type)
        {
            case FieldType.Number: return Number(f.Min, f.Max, f.Default is float d ? d : null, f.Description);
            case FieldType.Whole: return Whole((int)f.Min, (int)f.Max, f.Default is int i ? i : null, f.Description);
            case FieldType.Flag: return Flag((bool)f.Default!, f.Description);
            case FieldType.Choice: return Choice(f.Choices.ToArray(), (string?)f.Default, f.Description);
            case FieldType.Colour:
                // A "#" and exactly six hex digits: "#1a2B3c" passes, "#fff" does not. A default
                // is not written for a colour.
                return new JsonObject { ["type"] = "string", ["pattern"] = "^#[0-9A-Fa-f]{6}$", ["description"] = f.Description };
            // Any other type is written as a list of objects, with Min and Max as the bounds on
            // its entry count. A new FieldType ends up here unless it gets its own case.
            default:
                var item = new JsonObject { ["type"] = "object" };
                item["required"] = Names(f.Items.Where(x => x.Required).Select(x => x.Name).ToArray());
                var props = new JsonObject();
                // Each item's value goes through Field again, so it follows the same rules as a
                // top-level one.
                foreach (var x in f.Items) props[x.Name] = Field(x);
                item["properties"] = props;
                item["additionalProperties"] = false;
                return new JsonObject
                {
                    ["type"] = "array", ["minItems"] = (int)f.Min, ["maxItems"] = (int)f.Max,
                    ["description"] = f.Description, ["items"] = item,
                };
        }
    }

    /// <summary>Properties in the order the loader lists them; a property the loader takes with no schema here stops the generator.</summary>
    private static JsonObject Properties(string[] order, Dictionary<string, JsonNode> given)
    {
        // Entries are taken out of the given dictionary as they are used, so it is consumed. With
        // the order a, b and schemas for a, c it throws at b; with a, b, c it gets through the
        // loop and throws for the leftover c.
        var props = new JsonObject();
        foreach (var name in order)
        {
            if (!given.Remove(name, out var schema)) throw new InvalidOperationException("the level schema says nothing of \"" + name + "\", which the loader takes");
            props[name] = schema;
        }
        if (given.Count > 0) throw new InvalidOperationException("the level schema describes \"" + given.Keys.First() + "\", which the loader does not take");
        return props;
    }

    /// <summary>
    /// The required names are not compared with the order list; with none given the keyword is left
    /// out, as for "setup".
    /// </summary>
    private static JsonObject Closed(string[] order, Dictionary<string, JsonNode> given, params string[] required)
    {
        var o = new JsonObject { ["type"] = "object" };
        if (required.Length > 0) o["required"] = Names(required);
        o["properties"] = Properties(order, given);
        o["additionalProperties"] = false;
        return o;
    }

    /// <summary>
    /// The "required" inside the "if" is needed: "properties" alone also holds when the key is
    /// absent, so a piece without a "type" would be checked as a straight and a turn at once.
    /// </summary>
    private static JsonObject When(string key, string value, string def) => new()
    {
        ["if"] = new JsonObject { ["properties"] = new JsonObject { [key] = new JsonObject { ["const"] = value } }, ["required"] = Names(key) },
        ["then"] = Ref(def),
    };

    private static JsonObject Ref(string def) => new() { ["$ref"] = "#/$defs/" + def };

    /// <summary>
    /// A null max or fallback leaves its keyword out. With exclusiveMin the bound itself is
    /// refused, so a straight of length 0 fails while 0.1 passes.
    /// </summary>
    private static JsonObject Number(double min, double? max, double? fallback, string description, bool exclusiveMin = false)
    {
        var o = new JsonObject { ["type"] = "number", [exclusiveMin ? "exclusiveMinimum" : "minimum"] = Num(min) };
        if (max.HasValue) o["maximum"] = Num(max.Value);
        if (fallback.HasValue) o["default"] = Num(fallback.Value);
        o["description"] = description;
        return o;
    }

    private static JsonObject Whole(int min, int? max, int? fallback, string description)
    {
        var o = new JsonObject { ["type"] = "integer", ["minimum"] = min };
        if (max.HasValue) o["maximum"] = max.Value;
        if (fallback.HasValue) o["default"] = fallback.Value;
        o["description"] = description;
        return o;
    }

    private static JsonObject Flag(bool fallback, string description) =>
        new() { ["type"] = "boolean", ["default"] = fallback, ["description"] = description };

    private static JsonObject Choice(string[] choices, string? fallback, string description)
    {
        var o = new JsonObject { ["enum"] = Names(choices) };
        if (fallback != null) o["default"] = fallback;
        o["description"] = description;
        return o;
    }

    /// <summary>
    /// Made anew for each use, because a JsonNode can have only one parent and both the straight
    /// and the turn hold one.
    /// </summary>
    private static JsonObject Direction() => new()
    {
        ["enum"] = new JsonArray(0, 90, -90),
        ["description"] = "forces the camera's framing class; by default it follows the piece's heading",
    };

    private static JsonArray Names(params string[] names) => new(names.Select(n => (JsonNode)JsonValue.Create(n)).ToArray());

    /// <summary>Bounds as the messages write them: 0.8, not 0.800000011920929.</summary>
    private static JsonNode Num(double v)
    {
        // Going back through float drops the digits that widening added, since float to decimal
        // keeps about seven significant ones: 0.8f arrives as 0.800000011920929 and leaves as 0.8.
        // Bounds finer than four decimals are rounded, and one beyond decimal's range, such as
        // float.MaxValue, throws OverflowException.
        decimal d = Math.Round((decimal)(float)v, 4);
        // A whole value is written as an integer, so 200 does not come out with a decimal part;
        // 12.5 stays a decimal.
        return d == Math.Truncate(d) ? JsonValue.Create((long)d) : JsonValue.Create(d);
    }
}
