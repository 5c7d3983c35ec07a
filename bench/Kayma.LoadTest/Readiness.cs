using System.Net.Sockets;
using System.Reflection;
using System.Runtime.InteropServices;
using LiteNetLib;

namespace Kayma.LoadTest;

/// <summary>
/// Linux epoll over the bots' sockets: a worker sleeps until a datagram arrives for any of its bots or a send is due,
/// and then steps only those bots, as an event loop would. Registered by a small number each bot carries.
/// </summary>
sealed partial class Readiness : IDisposable
{
    const int EpollCtlAdd = 1, EpollCtlMod = 3;
    const uint EpollIn = 0x001;
    const int Eexist = 17, Eintr = 4;
    // struct epoll_event is packed on x86-64 (12 bytes), naturally aligned elsewhere (16).
    static readonly bool Packed = RuntimeInformation.ProcessArchitecture == Architecture.X64;
    static int EventSize => Packed ? 12 : 16;
    static int DataOffset => Packed ? 4 : 8;

    readonly int fd;
    readonly byte[] events;
    readonly int capacity;

    public Readiness(int capacity = 256)
    {
        fd = epoll_create1(0);
        if (fd < 0) throw new InvalidOperationException($"epoll_create1 failed: errno {Marshal.GetLastPInvokeError()}");
        this.capacity = capacity;
        events = new byte[capacity * EventSize];
    }

    public void Watch(Socket socket, ulong token)
    {
        Span<byte> ev = stackalloc byte[16];
        ev.Clear();
        BitConverter.TryWriteBytes(ev, EpollIn);
        BitConverter.TryWriteBytes(ev[DataOffset..], token);
        int handle = (int)socket.Handle;
        if (epoll_ctl(fd, EpollCtlAdd, handle, ref MemoryMarshal.GetReference(ev)) == 0) return;
        // The number of a closed socket, taken again by the new one: point it at its new owner.
        if (Marshal.GetLastPInvokeError() == Eexist && epoll_ctl(fd, EpollCtlMod, handle, ref MemoryMarshal.GetReference(ev)) == 0) return;
        throw new InvalidOperationException($"epoll_ctl failed: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Waits up to <paramref name="timeoutMs"/> and writes the tokens of the sockets that have data; returns how many.</summary>
    public int Wait(Span<ulong> ready, int timeoutMs)
    {
        int n = epoll_wait(fd, ref events[0], Math.Min(capacity, ready.Length), timeoutMs);
        if (n < 0) return Marshal.GetLastPInvokeError() == Eintr ? 0 : throw new InvalidOperationException($"epoll_wait failed: errno {Marshal.GetLastPInvokeError()}");
        for (int i = 0; i < n; i++) ready[i] = BitConverter.ToUInt64(events, i * EventSize + DataOffset);
        return n;
    }

    public void Dispose() => close(fd);

    /// <summary>
    /// The sockets a transport receives on. The library does not show them, so they are read from its fields by
    /// type; an empty answer leaves the bot to be polled.
    /// </summary>
    public static Socket[] SocketsOf(NetManager net)
    {
        var found = new List<Socket>();
        foreach (var field in SocketFields) if (field.GetValue(net) is Socket s && s.Handle != IntPtr.Zero) found.Add(s);
        return [.. found];
    }

    static readonly FieldInfo[] SocketFields = FindSocketFields();

    static FieldInfo[] FindSocketFields()
    {
        var fields = new List<FieldInfo>();
        for (var t = typeof(NetManager); t != null; t = t.BaseType)
            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly).Where(f => f.FieldType == typeof(Socket)));
        return [.. fields];
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int epoll_create1(int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int epoll_ctl(int epfd, int op, int fd, ref byte ev);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int epoll_wait(int epfd, ref byte events, int maxevents, int timeout);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
