/*
 * Checks how NativeLibraryLoader finds entry points, in a real file and in the simulated library.
 * FileResolver rejects a relative path in its constructor, while failed lookups come back as
 * NativeLookup values that tell a missing library, a missing name and an unimplemented entry point
 * apart. The last test guards the assembly boundary by reflection and looks nothing up.
 */
using Nimbra;

namespace Game.Tests.Cloud;

/// <summary>How the binding finds the library: a real file only by absolute path, else the simulated library.</summary>
public class LoaderTests
{
    [Fact]
    public void ARealLibraryIsOpenedByAbsolutePathOnly()
    {
        Assert.Throws<ArgumentException>(() => new NativeLibraryLoader.FileResolver(NativeLibraryLoader.PlatformFileName));
        // A leading dot still leaves the path relative to the working directory, so it is refused
        // like the bare name above.
        Assert.Throws<ArgumentException>(() => new NativeLibraryLoader.FileResolver(Path.Combine(".", NativeLibraryLoader.PlatformFileName)));
    }

    [Fact]
    public void AMissingFileIsLibraryNotFoundEveryTime()
    {
        var resolver = new NativeLibraryLoader.FileResolver(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), NativeLibraryLoader.PlatformFileName));
        // The second lookup must repeat the first answer, so a failed load may not be remembered
        // as anything but a missing library.
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(NativeLookup.LibraryNotFound, resolver.Lookup("Nimbra_Application_Update", out var address, out var detail));
            Assert.Equal(0, address);
            Assert.False(string.IsNullOrEmpty(detail));
        }
    }

    [Fact]
    public void ARealFileIsSearchedByExportName()
    {
        // Any native library of the system stands in for an installed one here.
        var libc = new[] { "/lib/x86_64-linux-gnu/libc.so.6", "/lib/aarch64-linux-gnu/libc.so.6", "/usr/lib/libc.so.6", "/lib64/libc.so.6" }
            .FirstOrDefault(File.Exists);
        // On other systems, or where none of the listed paths exists, the test passes without
        // checking anything.
        if (!OperatingSystem.IsLinux() || libc == null) return;
        var resolver = new NativeLibraryLoader.FileResolver(libc);
        Assert.Equal(NativeLookup.Found, resolver.Lookup("strlen", out var strlen, out _));
        Assert.NotEqual(0, strlen);
        // The file opens but lacks this name, which must be told apart from a library that cannot
        // be found.
        Assert.Equal(NativeLookup.EntryPointNotFound, resolver.Lookup("Nimbra_Application_Update", out _, out _));
    }

    [Fact]
    public void WithoutAnInstalledFileTheRegisteredLibraryServes()
    {
        TestCloud.Install();
        // A precondition: with a real file beside the tests, the lookups below would say nothing
        // about the simulated library.
        Assert.False(File.Exists(Path.Combine(AppContext.BaseDirectory, NativeLibraryLoader.PlatformFileName)));
        Assert.Equal("simulated cloud library (in process)", NativeLibraryLoader.Current.Description);
        Assert.Equal(NativeLookup.Found, NativeLibraryLoader.Current.Lookup("Nimbra_new_StringDict_0", out _, out _));
        Assert.Equal(NativeLookup.Found, NativeLibraryLoader.Current.Lookup("Nimbra_Ads_Show", out _, out _));
        // Declared, and never called by any proxy: it still fails by name.
        Assert.Equal(NativeLookup.NotImplemented, NativeLibraryLoader.Current.Lookup("Nimbra_Ads_OnRewardResultHandler", out _, out _));
        Assert.Equal(NativeLookup.EntryPointNotFound, NativeLibraryLoader.Current.Lookup("Nimbra_Nothing_Like_This", out _, out _));
    }

    [Fact]
    public void TheGameAssemblyKnowsNoLibraryButThroughTheSeam()
    {
        var game = typeof(NativeLibraryLoader).Assembly;
        // An assembly's reference list names what its compiled code uses, so a direct use of a
        // CloudLibrary type in the game would show up here.
        Assert.DoesNotContain(game.GetReferencedAssemblies(), a => a.Name == "CloudLibrary");
    }
}
