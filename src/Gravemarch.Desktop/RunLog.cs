using System.Runtime.InteropServices;
using Gravemarch.Engine;

namespace Gravemarch.Desktop;

/// <summary>
/// The run's developer lines (the game's log lines and what native libraries print while the
/// window and the sound device start) go to a log file in the data folder, where a bug report
/// can pick them up; the console keeps what a player needs. With --verbose they are printed too.
/// </summary>
internal sealed partial class RunLog : IDisposable
{
    public const string FileName = "gravemarch.log";

    private static RunLog? current;

    private readonly StreamWriter file;
    private readonly TextWriter console;
    private readonly bool verbose;
    private readonly string folder;
    private readonly object gate = new();
    private readonly bool consoleBefore;

    public string path { get; }

    private RunLog(string folder, bool verbose, TextWriter console)
    {
        this.folder = folder;
        this.verbose = verbose;
        this.console = console;
        path = Path.Combine(folder, FileName);
        file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        consoleBefore = Debug.writeToConsole;
        Debug.writeToConsole = false;
        Debug.lineLogged += Line;
    }

    /// <summary>Starts the log of this run in <paramref name="folder"/>, replacing the last run's.</summary>
    public static RunLog Open(string folder, bool verbose, TextWriter console)
    {
        current?.Dispose();
        current = new RunLog(folder, verbose, console);
        return current;
    }

    public void Line(string line)
    {
        lock (gate)
        {
            file.WriteLine(line);
            if (verbose) console.WriteLine(line);
        }
    }

    /// <summary>
    /// Runs native start-up code (the sound device probes every card it knows of and says so on
    /// the process's own output) with that output going to the log instead.
    /// </summary>
    public static T Quiet<T>(Func<T> native)
    {
        ArgumentNullException.ThrowIfNull(native);
        var log = current;
        if (log is null || log.verbose || !OperatingSystem.IsLinux()) return native();
        return log.Captured(native);
    }

    private T Captured<T>(Func<T> native)
    {
        string tmp = Path.Combine(folder, FileName + ".native");
        Console.Out.Flush();
        Console.Error.Flush();
        int target = Libc.open(tmp, Libc.O_WRONLY | Libc.O_CREAT | Libc.O_TRUNC, Convert.ToInt32("600", 8));
        if (target < 0) return native();
        int savedOut = Libc.dup(1), savedErr = Libc.dup(2);
        try
        {
            Libc.dup2(target, 1);
            Libc.dup2(target, 2);
            return native();
        }
        finally
        {
            Libc.fflush(IntPtr.Zero);
            Libc.dup2(savedOut, 1);
            Libc.dup2(savedErr, 2);
            Libc.close(savedOut);
            Libc.close(savedErr);
            Libc.close(target);
            foreach (var l in File.ReadAllLines(tmp)) Line(l);
            File.Delete(tmp);
        }
    }

    public void Dispose()
    {
        Debug.lineLogged -= Line;
        Debug.writeToConsole = consoleBefore;
        if (ReferenceEquals(current, this)) current = null;
        lock (gate) file.Dispose();
    }

    private static partial class Libc
    {
        public const int O_WRONLY = 0x1, O_CREAT = 0x40, O_TRUNC = 0x200;

        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
        public static partial int open(string path, int flags, int mode);

        [LibraryImport("libc")]
        public static partial int dup(int fd);

        [LibraryImport("libc")]
        public static partial int dup2(int fd, int fd2);

        [LibraryImport("libc")]
        public static partial int close(int fd);

        [LibraryImport("libc")]
        public static partial int fflush(IntPtr stream);
    }
}
