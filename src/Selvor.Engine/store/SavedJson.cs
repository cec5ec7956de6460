using System.Text;
using System.Text.Json;

namespace Selvor.Engine;

/// <summary>
/// The one rule for every small JSON file the player keeps (progress, settings): a regular file of at
/// most <see cref="MaxBytes"/>, strict UTF-8, one JSON object, each key once. Anything else is damage,
/// and the caller sets the file aside instead of guessing which of two values the player meant.
/// </summary>
public static class SavedJson
{
    /// <summary>Far beyond any real progress or settings file, small enough to read at once.</summary>
    public const int MaxBytes = 256 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>The file's top-level object.</summary>
    /// <exception cref="FormatException">Damaged: not a regular file, too large, not UTF-8, not JSON, not an object, a key twice.</exception>
    /// <exception cref="IOException">It could not be read.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static JsonDocument ReadObject(string path)
    {
        byte[] bytes;
        try { bytes = SafeFiles.ReadRegular(path, MaxBytes, size => $"the file is {(size + 1023) / 1024} KB, more than the {MaxBytes / 1024} KB such a file may hold"); }
        catch (InvalidDataException e) { throw new FormatException(e.Message, e); }
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        string text;
        // Bytes that are not UTF-8 would turn silently into other keys.
        try { text = StrictUtf8.GetString(bytes, start, bytes.Length - start); }
        catch (DecoderFallbackException) { throw new FormatException("the file is not valid UTF-8 text"); }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, Strict); }
        catch (JsonException e) { throw new FormatException(e.Message, e); }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw new FormatException("the top level is not an object");
        }
        return doc;
    }
}
