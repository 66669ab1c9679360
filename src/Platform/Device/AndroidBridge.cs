using System.Globalization;
using Engine;

namespace Platform;

/// <summary>An error raised by a call into the platform's classes (a missing class, method or field, or a bad argument).</summary>
public sealed class JavaException(string message) : Exception(message);

/// <summary>
/// The bridge to the phone platform's classes and objects, as the desktop plays it: a handful of
/// platform classes that the game calls exist here, answered from the desktop's own state (its
/// locale, and the camera permission of <see cref="DevicePluginNative"/>). Objects obtained through
/// it are released with <see cref="JavaObject.Dispose"/>.
/// </summary>
public static class AndroidBridge
{
    /// <summary>The engine's player class; its static field "currentActivity" holds the running activity.</summary>
    public const string PlayerClassName = "dremm.engine.PlayerActivity";
    /// <summary>The application's own platform-side class whose static "openSettings" (activity) opens its settings page.</summary>
    public const string PermissionSettingsClassName = "dremm.device.PermissionSettings";
    public const string ActivityCompatClassName = "android.support.v4.app.ActivityCompat";
    public const string LocaleClassName = "java.util.Locale";
    public const string CameraPermission = "android.permission.CAMERA";

    /// <summary>The platform's answer of a permission check for a granted, respectively a refused permission.</summary>
    public const int PermissionGranted = 0, PermissionDenied = -1;

    static AndroidBridge()
    {
        Host.Resetting += Reset;
    }

    /// <summary>Whether an activity is running (false plays a start before the activity exists).</summary>
    public static bool HasActivity { get; set; } = true;

    /// <summary>A device language and country to report instead of the process's own (null: the process's).</summary>
    public static (string Language, string Country)? LocaleOverride { get; set; }

    /// <summary>Objects handed out and not yet released (a leak shows here).</summary>
    public static int LiveObjects { get; internal set; }

    /// <summary>The class of that name, or null where the platform has none.</summary>
    public static JavaClass? FindClass(string name) => JavaClass.Exists(name) ? new JavaClass(name) : null;

    /// <summary>The device's default language and country, as the platform's default locale reports them.</summary>
    public static (string Language, string Country) DefaultLocale =>
        LocaleOverride ?? ParseLocale(
            Environment.GetEnvironmentVariable("LC_ALL"),
            Environment.GetEnvironmentVariable("LC_MESSAGES"),
            Environment.GetEnvironmentVariable("LANG"),
            CultureInfo.CurrentCulture);

    /// <summary>The device's default locale as one tag: "de-DE", or the language alone ("ja") when no country is known.</summary>
    public static string DefaultLocaleTag
    {
        get
        {
            var (language, country) = DefaultLocale;
            return country.Length == 0 ? language : language + "-" + country;
        }
    }

    /// <summary>
    /// The locale of the first set one of LC_ALL, LC_MESSAGES and LANG ("de_DE.UTF-8@euro" gives de, DE;
    /// "C" and "POSIX" count as unset), else of <paramref name="culture"/>; en, US when none names a language.
    /// </summary>
    public static (string Language, string Country) ParseLocale(string? lcAll, string? lcMessages, string? lang, CultureInfo culture)
    {
        foreach (var v in new[] { lcAll, lcMessages, lang })
        {
            if (string.IsNullOrWhiteSpace(v)) continue;
            var s = v.Trim();
            int cut = s.IndexOfAny(new[] { '.', '@' });
            if (cut >= 0) s = s[..cut];
            if (s is "C" or "POSIX" || s.Length == 0) continue;
            var parts = s.Split('_', '-');
            string language = parts[0].ToLowerInvariant();
            if (language.Length is < 2 or > 3 || !language.All(char.IsAsciiLetter)) continue;
            string country = parts.Length > 1 && parts[1].Length is 2 or 3 && parts[1].All(char.IsAsciiLetterOrDigit)
                ? parts[1].ToUpperInvariant() : "";
            return (language, country);
        }
        if (!string.IsNullOrEmpty(culture.Name))
        {
            var parts = culture.Name.Split('-');
            string country = "";
            for (int i = parts.Length - 1; i >= 1; i--)
                if (parts[i].Length is 2 || (parts[i].Length == 3 && parts[i].All(char.IsAsciiDigit))) { country = parts[i].ToUpperInvariant(); break; }
            return (culture.TwoLetterISOLanguageName.ToLowerInvariant(), country);
        }
        return ("en", "US");
    }

    static void Reset()
    {
        HasActivity = true;
        LocaleOverride = null;
    }
}

/// <summary>An object of the platform; release it with <see cref="Dispose"/> once done.</summary>
public class JavaObject : IDisposable
{
    bool disposed;
    internal readonly Dictionary<string, object?> fields = new(StringComparer.Ordinal);

    internal JavaObject(string className)
    {
        ClassName = className;
        AndroidBridge.LiveObjects++;
    }

    public string ClassName { get; }
    public bool IsDisposed => disposed;

    public T Call<T>(string method, params object?[] args) => Convert<T>(Invoke(method, args), method);

    public void Call(string method, params object?[] args) => Invoke(method, args);

    public T Get<T>(string field)
    {
        CheckAlive();
        if (!fields.TryGetValue(field, out var v)) throw new JavaException($"java.lang.NoSuchFieldError: {ClassName}.{field}");
        return Convert<T>(v, field);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        AndroidBridge.LiveObjects--;
        GC.SuppressFinalize(this);
    }

    internal void CheckAlive() => ObjectDisposedException.ThrowIf(disposed, this);

    object? Invoke(string method, object?[] args)
    {
        CheckAlive();
        return JavaClass.InvokeInstance(this, method, args);
    }

    internal T Convert<T>(object? value, string member)
    {
        if (value is null)
        {
            if (default(T) is null) return default!;
            throw new JavaException($"java.lang.NullPointerException: {ClassName}.{member} gave null");
        }
        if (value is T t) return t;
        throw new JavaException($"java.lang.ClassCastException: {ClassName}.{member} gave {value.GetType().Name}, not {typeof(T).Name}");
    }
}

/// <summary>A class of the platform: its static methods and fields.</summary>
public sealed class JavaClass : JavaObject
{
    static readonly HashSet<string> known = new(StringComparer.Ordinal)
    {
        AndroidBridge.LocaleClassName,
        AndroidBridge.PlayerClassName,
        AndroidBridge.ActivityCompatClassName,
        AndroidBridge.PermissionSettingsClassName,
    };

    /// <summary>The class of that name; a class the platform does not have raises <see cref="JavaException"/>.</summary>
    public JavaClass(string name) : base(name)
    {
        if (!known.Contains(name))
        {
            Dispose();
            throw new JavaException($"java.lang.ClassNotFoundException: {name}");
        }
    }

    internal static bool Exists(string name) => known.Contains(name);

    public T CallStatic<T>(string method, params object?[] args) => Convert<T>(InvokeStatic(method, args), method);

    public void CallStatic(string method, params object?[] args) => InvokeStatic(method, args);

    public T GetStatic<T>(string field)
    {
        CheckAlive();
        object? value = (ClassName, field) switch
        {
            (AndroidBridge.PlayerClassName, "currentActivity") => AndroidBridge.HasActivity ? new JavaObject("android.app.Activity") : null,
            _ => throw new JavaException($"java.lang.NoSuchFieldError: {ClassName}.{field}"),
        };
        return Convert<T>(value, field);
    }

    object? InvokeStatic(string method, object?[] args)
    {
        CheckAlive();
        switch (ClassName, method)
        {
            case (AndroidBridge.LocaleClassName, "getDefault") when args.Length == 0:
            {
                var (language, country) = AndroidBridge.DefaultLocale;
                var locale = new JavaObject(AndroidBridge.LocaleClassName);
                locale.fields["language"] = language;
                locale.fields["country"] = country;
                return locale;
            }
            case (AndroidBridge.ActivityCompatClassName, "shouldShowRequestPermissionRationale")
                when args.Length == 2 && IsActivity(args[0]) && args[1] is string permission:
                return permission == AndroidBridge.CameraPermission && DevicePluginNative.CameraPermission == CameraPermissionState.ShouldAsk;
            case (AndroidBridge.ActivityCompatClassName, "requestPermissions")
                when args.Length == 3 && IsActivity(args[0]) && args[1] is string[] permissions && args[2] is int code:
                if (Array.IndexOf(permissions, AndroidBridge.CameraPermission) >= 0) DevicePluginNative.RequestPermission(code);
                return null;
            case (AndroidBridge.PermissionSettingsClassName, "openSettings") when args.Length == 1 && IsActivity(args[0]):
                DevicePluginNative.OpenSettingsPage();
                return null;
        }
        throw new JavaException($"java.lang.NoSuchMethodError: {ClassName}.{method} with {args.Length} argument(s)");
    }

    internal static object? InvokeInstance(JavaObject target, string method, object?[] args)
    {
        switch (target.ClassName, method)
        {
            case (AndroidBridge.LocaleClassName, "getLanguage") when args.Length == 0: return target.fields["language"];
            case (AndroidBridge.LocaleClassName, "getCountry") when args.Length == 0: return target.fields["country"];
            case (AndroidBridge.LocaleClassName, "toString") when args.Length == 0:
                return (string)target.fields["country"]! == "" ? target.fields["language"] : $"{target.fields["language"]}_{target.fields["country"]}";
            case ("android.app.Activity", "checkSelfPermission") when args.Length == 1 && args[0] is string permission:
                return permission == AndroidBridge.CameraPermission && DevicePluginNative.CameraPermission == CameraPermissionState.Granted
                    ? AndroidBridge.PermissionGranted : AndroidBridge.PermissionDenied;
        }
        throw new JavaException($"java.lang.NoSuchMethodError: {target.ClassName}.{method} with {args.Length} argument(s)");
    }

    static bool IsActivity(object? o) => o is JavaObject { ClassName: "android.app.Activity", IsDisposed: false };
}
