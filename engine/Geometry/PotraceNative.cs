using System.Runtime.InteropServices;

namespace Ky.Engine.Geometry;

/// <summary>
/// The bitmap tracer's C interface (Debian's libpotrace0). Layouts are those of x86-64 and arm64
/// Linux, where the C <c>unsigned long</c> bitmap word is 64 bits wide.
/// </summary>
internal static unsafe partial class PotraceNative
{
    public const string Library = "libpotrace.so.0";
    public const string DebianPackage = "libpotrace0";

    public const int TurnPolicyMinority = 4;
    public const int TagCurveTo = 1;
    public const int TagCorner = 2;
    public const int StatusOk = 0;

    [StructLayout(LayoutKind.Sequential)]
    public struct Progress
    {
        public IntPtr Callback;
        public IntPtr Data;
        public double Min, Max, Epsilon;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct Param
    {
        public int TurdSize;
        public int TurnPolicy;
        public double AlphaMax;
        public int OptiCurve;
        public double OptTolerance;
        public Progress Progress;
    }

    /// <summary>Rows of <see cref="Dy"/> words; the leftmost pixel of a word is its most significant bit.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Bitmap
    {
        public int W, H, Dy;
        public ulong* Map;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct DPoint
    {
        public double X, Y;
    }

    /// <summary>N segments; segment i has tag Tag[i] and three points C[3 i], C[3 i + 1], C[3 i + 2].</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Curve
    {
        public int N;
        public int* Tag;
        public DPoint* C;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct Path
    {
        public int Area;
        public int Sign;
        public Curve Curve;
        public Path* Next;
        public Path* ChildList;
        public Path* Sibling;
        public IntPtr Priv;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct State
    {
        public int Status;
        public Path* PList;
        public IntPtr Priv;
    }

    [LibraryImport(Library, EntryPoint = "potrace_param_default")]
    public static partial Param* ParamDefault();

    [LibraryImport(Library, EntryPoint = "potrace_param_free")]
    public static partial void ParamFree(Param* param);

    [LibraryImport(Library, EntryPoint = "potrace_trace")]
    public static partial State* Trace(Param* param, Bitmap* bitmap);

    [LibraryImport(Library, EntryPoint = "potrace_state_free")]
    public static partial void StateFree(State* state);

    private static readonly Lazy<string?> LoadError = new(() => Probe(Library));

    /// <summary>Throws a clear error when the library cannot be loaded, before any call would.</summary>
    public static void EnsureLoaded()
    {
        if (LoadError.Value is { } error)
        {
            throw new InvalidOperationException(error);
        }
    }

    /// <summary>Null when the library loads; otherwise the message that says what to install.</summary>
    internal static string? Probe(string library)
    {
        if (NativeLibrary.TryLoad(library, out nint handle))
        {
            NativeLibrary.Free(handle);
            return null;
        }
        return $"The bitmap tracer {library} could not be loaded: install the Debian package {DebianPackage} (apt-get install {DebianPackage}).";
    }
}
