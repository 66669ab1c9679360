/// <summary>The build version.</summary>
public static class QMVersion
{
    /// <summary>
    /// As a const, its value is compiled into referencing assemblies, which need rebuilding after a
    /// change.
    /// </summary>
    public const string VERSION = "1.1.3.88069";
}

namespace QMCommon
{
    public static class VersionInformation
    {
        public static string Version => QMVersion.VERSION;
    }
}
