using System.Diagnostics;

namespace Kayma.Platform.Tests.Store;

/// <summary>
/// A tmpfs of a few hundred KiB mounted on a temp folder: a real disk that fills up, and can be remounted
/// read-only. Mounting needs root; where it is not allowed, tests that need it are skipped with the reason.
/// </summary>
sealed class SmallDisk : IDisposable
{
    public static readonly string? CannotMount = Probe();

    readonly string filler;

    public SmallDisk(int kib = 512)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kayma-small-disk", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        var (ok, why) = Mount(Path, kib);
        if (!ok) throw new InvalidOperationException($"mount failed: {why}");
        filler = System.IO.Path.Combine(Path, "filler");
    }

    public string Path { get; }

    /// <summary>Writes a file until the disk has no byte left.</summary>
    public void Fill()
    {
        using var file = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true) file.Write(block);
        }
        catch (IOException) { }
    }

    public void Free() => File.Delete(filler);

    public void ReadOnly(bool on) => Run("mount", "-o", $"remount,{(on ? "ro" : "rw")}", Path);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }

    static (bool, string) Mount(string at, int kib) => Run("mount", "-t", "tmpfs", "-o", $"size={kib}k", "tmpfs", at);

    static (bool Ok, string Output) Run(string command, params string[] args)
    {
        try
        {
            // mount and umount print nothing on success and a line on failure: one pipe is enough
            var info = new ProcessStartInfo(command) { RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode == 0, err.Trim());
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (false, e.Message);
        }
    }

    static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a tmpfs needs Linux";
        if (Environment.UserName != "root") return "mounting a tmpfs needs root";
        var at = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kayma-small-disk", "probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(at);
        var (ok, why) = Mount(at, 64);
        if (ok) Run("umount", at);
        Directory.Delete(at);
        return ok ? null : $"cannot mount a tmpfs here: {why}";
    }
}

/// <summary>A fact that needs <see cref="SmallDisk"/>: skipped, with the reason, where a tmpfs cannot be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.CannotMount is { } why) Skip = why;
    }
}

public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (SmallDisk.CannotMount is { } why) Skip = why;
    }
}
