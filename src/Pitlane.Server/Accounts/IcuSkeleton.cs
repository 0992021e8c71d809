using System.Runtime.InteropServices;

namespace Pitlane.Server.Accounts;

/// <summary>
/// The confusable skeleton of Unicode TR39 from ICU's spoof checker (<c>uspoof_getSkeleton</c>), whose
/// data follows Unicode's confusables.txt. The library is the one .NET itself uses for globalization on
/// Linux; its exports carry the ICU major version (<c>uspoof_open_72</c>), found at run time. Null
/// from <see cref="Skeleton"/> when no ICU could be loaded.
/// </summary>
public static class IcuSkeleton
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr OpenFn(ref int status);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl, CharSet = CharSet.Unicode)]
    private delegate int SkeletonFn(IntPtr checker, uint type, string id, int length, [Out] char[] dest, int capacity, ref int status);

    private sealed record Loaded(IntPtr Checker, SkeletonFn GetSkeleton, string Version);

    private static readonly Loaded? Icu = Load();

    /// <summary>Which ICU serves the skeletons ("ICU 72"), or null when none was found.</summary>
    public static string? Version => Icu?.Version;

    /// <summary>The TR39 skeleton of <paramref name="text"/>, or null without ICU.</summary>
    public static string? Skeleton(string text)
    {
        if (Icu is not { } icu) return null;
        // A skeleton is at most a few times longer than its text (one character can map to three).
        var buffer = new char[Math.Max(16, text.Length * 4)];
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var status = 0;
            var length = icu.GetSkeleton(icu.Checker, 0, text, text.Length, buffer, buffer.Length, ref status);
            if (status <= 0) return new string(buffer, 0, length);
            if (status != BufferOverflow) return null;
            buffer = new char[length];
        }
        return null;
    }

    private const int BufferOverflow = 15; // U_BUFFER_OVERFLOW_ERROR

    private static Loaded? Load()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return null;
        // The versioned names first (runtime images often lack the unversioned link), newest first.
        for (var v = 90; v >= 50; v--)
            if (TryOpen($"libicui18n.so.{v}", $"_{v}", $"ICU {v}") is { } found) return found;
        return TryOpen("libicui18n.so", "", "ICU") ?? TryOpen("libicui18n.dylib", "", "ICU");
    }

    private static Loaded? TryOpen(string file, string suffix, string version)
    {
        if (!NativeLibrary.TryLoad(file, out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "uspoof_open" + suffix, out var open)
            || !NativeLibrary.TryGetExport(lib, "uspoof_getSkeleton" + suffix, out var skeleton))
            return null;
        var status = 0;
        var checker = Marshal.GetDelegateForFunctionPointer<OpenFn>(open)(ref status);
        if (status > 0 || checker == IntPtr.Zero) return null;
        // One checker for the process: ICU's checks on a configured checker are safe from many threads.
        return new Loaded(checker, Marshal.GetDelegateForFunctionPointer<SkeletonFn>(skeleton), version);
    }
}
