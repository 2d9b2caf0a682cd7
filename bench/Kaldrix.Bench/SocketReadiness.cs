using System.Net.Sockets;
using System.Reflection;
using System.Runtime.InteropServices;
using LiteNetLib;

namespace Kaldrix.Bench;

/// <summary>
/// Which of many transports have datagrams waiting, so a load thread reads only those instead of asking
/// every socket in turn (thousands of idle checks a millisecond cost more than the traffic itself). On
/// Linux it is one epoll set; elsewhere every transport counts as ready, which is correct, only slower.
/// </summary>
internal sealed partial class SocketReadiness : IDisposable
{
    private const int EpollCtlAdd = 1, EpollIn = 0x001;

    private readonly int _epoll = -1;
    private readonly EpollEvent[] _events;
    private readonly int _count;

    /// <summary>The transports are told apart by their index in the list given.</summary>
    public SocketReadiness(IReadOnlyList<NetManager> transports)
    {
        _count = transports.Count;
        _events = new EpollEvent[Math.Max(1, transports.Count)];
        // epoll_event is packed on x86-64 only; other machines take the plain path.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
        var field = typeof(LiteNetManager).GetField("_udpSocketv4", BindingFlags.Instance | BindingFlags.NonPublic);
        if (field is null) return;
        int epoll = EpollCreate1(0);
        if (epoll < 0) return;
        for (int i = 0; i < transports.Count; i++)
        {
            if (field.GetValue(transports[i]) is not Socket socket)
            {
                Close(epoll);
                return;
            }
            var e = new EpollEvent { Events = EpollIn, Data = (ulong)i };
            if (EpollCtl(epoll, EpollCtlAdd, (int)socket.Handle, ref e) != 0)
            {
                Close(epoll);
                return;
            }
        }
        try
        {
            var none = new TimeSpec();
            EpollPwait2(epoll, _events, _events.Length, ref none, 0);
        }
        catch (EntryPointNotFoundException)
        {
            Close(epoll);
            return;
        }
        _epoll = epoll;
    }

    /// <summary>True when readiness is known; false when every transport is reported each time.</summary>
    public bool Selective => _epoll >= 0;

    /// <summary>Lists the transports that have datagrams waiting, without waiting for any.</summary>
    public void Ready(List<int> ready)
    {
        ready.Clear();
        if (_epoll < 0)
        {
            for (int i = 0; i < _count; i++) ready.Add(i);
            return;
        }
        var none = new TimeSpec();
        int n = EpollPwait2(_epoll, _events, _events.Length, ref none, 0);
        for (int i = 0; i < n; i++) ready.Add((int)_events[i].Data);
    }

    /// <summary>
    /// Sleeps on a timer, not on the sockets: a thread that datagrams wake one by one costs every sender a
    /// wake-up, which on loopback is dearer than the datagram. Elsewhere than Linux it sleeps a millisecond.
    /// </summary>
    public static void Pause(TimeSpan time)
    {
        if (!OperatingSystem.IsLinux())
        {
            Thread.Sleep(1);
            return;
        }
        long ns = Math.Max(0, (long)(time.TotalMilliseconds * 1_000_000));
        var wait = new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
        NanoSleep(ref wait, 0);
    }

    public void Dispose()
    {
        if (_epoll >= 0) Close(_epoll);
    }

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct EpollEvent
    {
        public uint Events;
        public ulong Data;
    }

    [LibraryImport("libc", EntryPoint = "epoll_create1")]
    private static partial int EpollCreate1(int flags);

    [LibraryImport("libc", EntryPoint = "epoll_ctl")]
    private static partial int EpollCtl(int epoll, int op, int fd, ref EpollEvent e);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    // The wait with a nanosecond timeout: sends are due every few tens of microseconds.
    [LibraryImport("libc", EntryPoint = "epoll_pwait2")]
    private static partial int EpollPwait2(int epoll, [Out] EpollEvent[] events, int max, ref TimeSpec timeout, nint signals);

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(ref TimeSpec time, nint remaining);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
