using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>What looking an entry point up found.</summary>
public enum NativeLookup
{
    Found,
    /// <summary>The library could not be opened.</summary>
    LibraryNotFound,
    /// <summary>The library has no entry point of that name.</summary>
    EntryPointNotFound,
    /// <summary>The library declares the entry point but offers no implementation of it.</summary>
    NotImplemented,
}

/// <summary>Finds the cloud library's entry points by name, opening the library on first need.</summary>
public interface INativeLibraryResolver
{
    /// <summary>What is being used, for logs and the developer console.</summary>
    string Description { get; }

    /// <param name="detail">Why the lookup failed, when it did.</param>
    NativeLookup Lookup(string exportName, out nint address, out string? detail);
}

/// <summary>
/// The one seam through which the binding reaches the cloud library "NIMBRASDK": a resolver from an
/// entry point's name to its address. By default a real library file installed in the application's
/// own folder is used, opened by its absolute path (never from the loader's search path or the working
/// directory); without one, whatever resolver the composition root registered with
/// <see cref="UseWhenNoneInstalled"/> (the executable and the tests register the simulated library);
/// without either, every entry point reports the library as not found.
/// </summary>
public static class NativeLibraryLoader
{
    public const string LibraryName = "NIMBRASDK";

    static INativeLibraryResolver current = new DefaultResolver();

    /// <summary>The resolver in use. Replacing it makes every entry point be looked up again.</summary>
    public static INativeLibraryResolver Current
    {
        get => Volatile.Read(ref current);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Volatile.Write(ref current, value);
            NIMBRASDKNATIVE.ForgetResolvedEntryPoints();
        }
    }

    /// <summary>Goes back to the default resolver.</summary>
    public static void Reset() => Current = new DefaultResolver();

    static INativeLibraryResolver? fallback;

    /// <summary>
    /// Registers the resolver used when no library file is installed beside the application, and makes
    /// it (or the installed file) the one in use.
    /// </summary>
    public static void UseWhenNoneInstalled(INativeLibraryResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        Volatile.Write(ref fallback, resolver);
        Reset();
    }

    /// <summary>The file name the library has on this platform.</summary>
    public static string PlatformFileName =>
        OperatingSystem.IsWindows() ? LibraryName + ".dll"
        : OperatingSystem.IsMacOS() ? "lib" + LibraryName + ".dylib"
        : "lib" + LibraryName + ".so";

    /// <summary>A real library file, opened by absolute path.</summary>
    public sealed class FileResolver : INativeLibraryResolver
    {
        nint handle;

        public FileResolver(string absolutePath)
        {
            if (!System.IO.Path.IsPathFullyQualified(absolutePath))
                throw new ArgumentException("The cloud library is opened by absolute path only.", nameof(absolutePath));
            Path = absolutePath;
        }

        public string Path { get; }

        public string Description => "cloud library " + Path;

        public NativeLookup Lookup(string exportName, out nint address, out string? detail)
        {
            address = 0;
            detail = null;
            nint h = Volatile.Read(ref handle);
            if (h == 0)
            {
                try
                {
                    h = NativeLibrary.Load(Path);
                }
                catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
                {
                    detail = e.Message;
                    return NativeLookup.LibraryNotFound;
                }
                nint old = Interlocked.CompareExchange(ref handle, h, 0);
                if (old != 0) h = old;
            }
            return NativeLibrary.TryGetExport(h, exportName, out address) ? NativeLookup.Found : NativeLookup.EntryPointNotFound;
        }
    }

    sealed class DefaultResolver : INativeLibraryResolver
    {
        readonly Lazy<INativeLibraryResolver> chosen = new(Choose);

        public string Description => chosen.Value.Description;

        public NativeLookup Lookup(string exportName, out nint address, out string? detail) =>
            chosen.Value.Lookup(exportName, out address, out detail);

        static INativeLibraryResolver Choose()
        {
            var installed = Path.Combine(AppContext.BaseDirectory, PlatformFileName);
            if (File.Exists(installed)) return new FileResolver(installed);
            return Volatile.Read(ref fallback) ?? new NoLibrary();
        }
    }

    sealed class NoLibrary : INativeLibraryResolver
    {
        public string Description => "no cloud library installed";

        public NativeLookup Lookup(string exportName, out nint address, out string? detail)
        {
            address = 0;
            detail = "no library file is installed beside the application and no other library was registered";
            return NativeLookup.LibraryNotFound;
        }
    }
}
