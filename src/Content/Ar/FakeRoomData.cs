/*
 * Loads the desktop's fake room from JSON and refuses it unless its pieces and surfaces are
 * usable. Load reads the text, parses it, runs Validate and returns the room, so its caller gets
 * checked data or an InvalidDataException. Validate stops at the first bad field. Colours stay as
 * text in the data; TryColor both checks them and yields the parsed colour.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Content.Ar;

/// <summary>The desktop's fake room: furniture boxes, and the flat quads the fake surface tracker reveals.</summary>
public sealed class FakeRoomData
{
    public const string ResourcePath = "ar/fakeroom.json";

    public string name = "";
    public FakeRoomPiece[] pieces = Array.Empty<FakeRoomPiece>();
    public FakeRoomSurface[] Surfaces = Array.Empty<FakeRoomSurface>();

    /// <summary>Reads and checks the room; an error names the file and the field.</summary>
    public static FakeRoomData Load(string path = ResourcePath)
    {
        var text = Resources.LoadText(path) ?? throw new InvalidDataException($"{path}: the fake room file is missing");
        FakeRoomData room;
        // The parse error is wrapped so that its message starts with the path; the JSON error
        // stays as the inner exception.
        try { room = JsonRecords.FromJson<FakeRoomData>(text); }
        catch (JsonRecordException e) { throw new InvalidDataException($"{path}: {e.Message}", e); }
        room.Validate(path);
        return room;
    }

    public void Validate(string file)
    {
        // An empty pieces array passes the checks; surfaces are the part a room can't do without.
        if (Surfaces.Length == 0) throw Bad(file, "Surfaces", "the room needs at least one surface");
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            string at = $"pieces[{i}]";
            if (p == null) throw Bad(file, at, "missing");
            if (string.IsNullOrWhiteSpace(p.name)) throw Bad(file, at + ".name", "empty");
            if (!Finite(p.position)) throw Bad(file, at + ".position", "not a finite point");
            // Finite has to be tested as well: NaN <= 0 is false, so the comparisons alone would
            // let a NaN side through.
            if (!Finite(p.size) || p.size.X <= 0 || p.size.Y <= 0 || p.size.Z <= 0) throw Bad(file, at + ".size", "every side must be above 0");
            if (!TryColor(p.color, out _)) throw Bad(file, at + ".color", $"'{p.color}' is not a #RRGGBB colour");
        }
        for (int i = 0; i < Surfaces.Length; i++)
        {
            var s = Surfaces[i];
            string at = $"Surfaces[{i}]";
            if (s == null) throw Bad(file, at, "missing");
            if (string.IsNullOrWhiteSpace(s.name)) throw Bad(file, at + ".name", "empty");
            if (!Finite(s.position)) throw Bad(file, at + ".position", "not a finite point");
            // Written as !(width > 0) so that NaN fails too; the second test stops positive
            // infinity.
            if (!(s.width > 0) || !float.IsFinite(s.width)) throw Bad(file, at + ".width", "must be above 0");
            if (!(s.depth > 0) || !float.IsFinite(s.depth)) throw Bad(file, at + ".depth", "must be above 0");
        }
    }

    internal static bool TryColor(string? text, out Color color)
    {
        color = default;
        if (text == null || text.Length != 7 || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb)) return false;
        // Each cast keeps the low byte after the shift. "#FF8000" parses to 0xFF8000: shifted by
        // 16 it gives 255, shifted by 8 it gives 0xFF80, cut to 128, and unshifted it gives 0.
        color = Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return true;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static InvalidDataException Bad(string file, string field, string why) => new($"{file}: {field}: {why}");
}

/// <summary>A box of furniture or wall: centre and size in room space (floor at y 0).</summary>
public sealed class FakeRoomPiece
{
    public string name = "";
    public Vector3 position;
    public Vector3 size = Vector3.One;
    public string color = "#808080";
}

/// <summary>A flat, axis-aligned surface the tracker may find: its centre and its extents along x and z.</summary>
public sealed class FakeRoomSurface
{
    public string name = "";
    public Vector3 position;
    public float width = 1f;
    public float depth = 1f;
}
