namespace Content;

/// <summary>
/// A fault in the designer data, found while loading or validating it. The message always names the
/// file (relative to the data folder) and the field, so that a designer can go straight to it.
/// </summary>
public sealed class ContentException : Exception
{
    public string File { get; }
    public string Field { get; }

    public ContentException(string file, string field, string message, Exception? inner = null)
        : base(Format(file, field, message), inner)
    {
        File = file;
        Field = field;
    }

    static string Format(string file, string field, string message) =>
        string.IsNullOrEmpty(field) ? file + ": " + message : file + ": " + field + ": " + message;
}
