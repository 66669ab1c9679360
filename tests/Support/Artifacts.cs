namespace Dremm.TestSupport;

/// <summary>Where tests write the pictures a person looks at: <c>DREMM_ARTIFACTS</c>, else "artifacts" beside the tests.</summary>
static class Artifacts
{
    public static string Folder()
    {
        var folder = System.Environment.GetEnvironmentVariable("DREMM_ARTIFACTS");
        if (string.IsNullOrEmpty(folder)) folder = Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
