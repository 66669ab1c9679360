using System.Globalization;
using System.Text;

namespace QMCommon;

/// <summary>
/// A comma-separated table read from a text resource: a header line, then one row per line.
/// Commas inside a cell written between double quotes are kept; nothing else is unescaped (quotes
/// inside a cell and spaces around commas stay). Carriage returns at line ends are dropped.
/// Rows are numbered 0 to <see cref="NumRows"/> − 1; one empty line at the end of the text (after
/// its final line feed) is not a row, other empty lines are rows without cells. Numbers are read
/// in the invariant culture, whatever the device's language.
/// </summary>
public class CSVTable
{
    string path = "";
    bool isLoaded;
    Row[] rows = Array.Empty<Row>();
    string[] headers = Array.Empty<string>();
    Dictionary<string, int> headerIndexes = new(StringComparer.Ordinal);

    public CSVTable() { }

    public string Path => path;
    public bool IsLoaded => isLoaded;

    /// <summary>Loads and parses the text resource at <paramref name="path"/> (given without ".csv").</summary>
    /// <exception cref="FileLoadException">The path ends in ".csv", or there is no such resource.</exception>
    public void LoadFromResources(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.EndsWith(".csv", StringComparison.Ordinal))
            throw new FileLoadException("Error opening file " + path + " from CSVTable, should not end in .csv when loading from resources");
        this.path = path;
        string? text;
        try { text = Resources.LoadText(path); }
        catch (Exception e) { throw new FileLoadException("Could not load CSV file from " + path, e); }
        if (text == null)
            throw new FileLoadException("Could not load CSV file from " + path, new FileNotFoundException("no text resource at " + path));
        Parse(text);
        isLoaded = true;
    }

    void Parse(string text)
    {
        var lines = text.Split('\n');
        headers = lines[0].Trim('\r').Split(',');
        headerIndexes = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < headers.Length; i++) headerIndexes[headers[i]] = i;

        int count = lines.Length - 1;
        if (count > 0 && lines[^1].Trim('\r').Length == 0) count--;
        rows = new Row[count];
        for (int slot = 0; slot < count; slot++)
        {
            var line = lines[slot + 1].Trim('\r');
            if (line.Length == 0)
            {
                rows[slot] = new Row(slot, headerIndexes, Array.Empty<string>());
                continue;
            }
            var pieces = line.Split(',');
            if (line.Contains('"')) pieces = JoinQuoted(pieces, slot);
            rows[slot] = new Row(slot, headerIndexes, pieces);
        }
    }

    string[] JoinQuoted(string[] pieces, int slot)
    {
        var cells = new List<string>(pieces.Length);
        var acc = new StringBuilder();
        bool inside = false;
        foreach (var piece in pieces)
        {
            if (inside)
            {
                if (piece.EndsWith('"'))
                {
                    acc.Append(piece, 0, piece.Length - 1);
                    cells.Add(acc.ToString());
                    acc.Clear();
                    inside = false;
                }
                else acc.Append(piece).Append(',');
            }
            else if (!piece.StartsWith('"'))
            {
                cells.Add(piece);
            }
            else if (piece.Length >= 2 && piece.EndsWith('"'))
            {
                cells.Add(piece.Substring(1, piece.Length - 2));
            }
            else
            {
                acc.Clear().Append(piece, 1, piece.Length - 1).Append(',');
                inside = true;
            }
        }
        if (inside)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "[CSVTable::LoadFromResources] '{0}' row {1}: a quoted cell is never closed; the cells from it to the end of the line are dropped",
                path, slot));
        }
        return cells.ToArray();
    }

    public string GetHeader(int i)
    {
        if ((uint)i >= (uint)headers.Length) throw new IndexOutOfRangeException("CSVTable.GetHeader index out of range: " + Inv(i));
        return headers[i];
    }

    /// <exception cref="KeyNotFoundException">No such header.</exception>
    public int GetHeaderIndex(string name) => headerIndexes[name];

    public bool HasHeader(string name) => headerIndexes.ContainsKey(name);

    /// <summary>The number of rows (lines after the header, without a final empty line).</summary>
    public int NumRows => rows.Length;

    public int NumColumns => headers.Length;

    public Row GetRow(int i)
    {
        if ((uint)i >= (uint)rows.Length) throw new IndexOutOfRangeException("CSVTable.GeRow index out of range: " + Inv(i));
        return rows[i];
    }

    static string Inv(int i) => i.ToString(CultureInfo.InvariantCulture);

    public override string ToString() => "CSVTable [path='" + path + "', isLoaded: " + (isLoaded ? "True" : "False") + "]";

    /// <summary>One line of the table.</summary>
    public readonly struct Row
    {
        readonly int index;
        readonly Dictionary<string, int> headerIndexes;
        readonly string[] columns;

        public Row(int index, Dictionary<string, int> headerIndexes, string[] columns)
        {
            this.index = index;
            this.headerIndexes = headerIndexes;
            this.columns = columns;
        }

        public int Count => columns?.Length ?? 0;

        public int Index() => index;

        public string GetColumn(int i)
        {
            if ((uint)i >= (uint)Count)
            {
                throw new IndexOutOfRangeException("CSVTable.GetRow(" + Inv(index) + ").GetColumn(" + Inv(i) + "), column index ["
                    + Inv(i) + "] out of range!");
            }
            return columns[i];
        }

        public string GetColumn(string header) => GetColumn(HeaderColumn(header));

        public int GetColumnInt(int i) => int.Parse(GetColumn(i), NumberStyles.Integer, CultureInfo.InvariantCulture);
        public int GetColumnInt(string header) => GetColumnInt(HeaderColumn(header));

        public float GetColumnFloat(int i) =>
            float.Parse(GetColumn(i), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
        public float GetColumnFloat(string header) => GetColumnFloat(HeaderColumn(header));

        /// <summary>True for "true" or "yes" in any case; anything else is false.</summary>
        public bool GetColumnBool(int i)
        {
            var s = GetColumn(i);
            return s.Equals("true", StringComparison.OrdinalIgnoreCase) || s.Equals("yes", StringComparison.OrdinalIgnoreCase);
        }
        public bool GetColumnBool(string header) => GetColumnBool(HeaderColumn(header));

        /// <summary>Cell i exists and is not empty.</summary>
        public bool HasValue(int i) => GetColumn(i).Length > 0;

        /// <summary>The cell under the header exists and is not empty.</summary>
        public bool NotEmpty(string header)
        {
            int i = HeaderColumn(header);
            return i < Count && columns[i].Length > 0;
        }

        int HeaderColumn(string header)
        {
            if (headerIndexes == null || !headerIndexes.TryGetValue(header, out int i))
            {
                throw new KeyNotFoundException("CSVTable.GetRow(" + Inv(index) + ").GetColumn(" + header + "), header name ["
                    + header + "] invalid!");
            }
            return i;
        }

        public override string ToString()
        {
            var sb = new StringBuilder("Row ").Append(index.ToString(CultureInfo.InvariantCulture)).Append(":: ");
            for (int i = 0; i < Count; i++) sb.Append(columns[i]).Append(',');
            return sb.ToString();
        }
    }
}
