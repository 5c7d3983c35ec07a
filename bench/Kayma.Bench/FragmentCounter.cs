using System.Runtime.InteropServices;

namespace Kayma.Bench;

/// <summary>
/// Counts the fragments a frame writes (those that pass the depth test, all targets and passes together) with an
/// OpenGL occlusion query over the whole frame. Unlike a frame's time it does not move with the machine's load:
/// what an order of drawing or a smaller pass saves shows as the same number on every run. Linux (GLX) only;
/// elsewhere <see cref="Count"/> gives -1.
/// </summary>
static class FragmentCounter
{
    const int SamplesPassed = 0x8914, QueryResult = 0x8866;

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddress")]
    static extern IntPtr ProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void GenQueries(int n, out uint id);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void BeginQuery(int target, uint id);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void EndQuery(int target);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void GetQueryResult(uint id, int name, out ulong value);

    static GenQueries? gen;
    static BeginQuery? begin;
    static EndQuery? end;
    static GetQueryResult? result;
    static uint query;

    static bool Ready()
    {
        if (query != 0) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            gen = Marshal.GetDelegateForFunctionPointer<GenQueries>(ProcAddress("glGenQueries"));
            begin = Marshal.GetDelegateForFunctionPointer<BeginQuery>(ProcAddress("glBeginQuery"));
            end = Marshal.GetDelegateForFunctionPointer<EndQuery>(ProcAddress("glEndQuery"));
            result = Marshal.GetDelegateForFunctionPointer<GetQueryResult>(ProcAddress("glGetQueryObjectui64v"));
            gen(1, out query);
            return query != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or ArgumentNullException)
        {
            return false;
        }
    }

    /// <summary>Fragments written while <paramref name="frame"/> runs (-1 where the count cannot be had).</summary>
    public static long Count(Action frame)
    {
        if (!Ready())
        {
            frame();
            return -1;
        }
        begin!(SamplesPassed, query);
        frame();
        end!(SamplesPassed);
        result!(query, QueryResult, out ulong n);
        return (long)n;
    }
}
