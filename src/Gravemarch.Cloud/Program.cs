using System.Globalization;

namespace Gravemarch.Cloud;

/// <summary>
/// Standalone host and admin commands:
///   --db PATH [--urls URL]          serve (default URL http://127.0.0.1:8080)
///   --db PATH --versions UUID       list the kept versions of a player's record
///   --db PATH --restore UUID VER    make a kept version current again
///   --db PATH --unbind UUID         forget the secret bound to a player id
/// </summary>
internal static class Program
{
    internal const string DefaultUrl = "http://127.0.0.1:8080";

    internal static async Task<int> Main(string[] args)
    {
        string? db = null;
        string? command = null;
        var commandArgs = new List<string>();
        var hostArgs = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--db" when i + 1 < args.Length:
                    db = args[++i];
                    break;
                case "--versions" when i + 1 < args.Length:
                case "--unbind" when i + 1 < args.Length:
                    command = args[i];
                    commandArgs.Add(args[++i]);
                    break;
                case "--restore" when i + 2 < args.Length:
                    command = args[i];
                    commandArgs.Add(args[++i]);
                    commandArgs.Add(args[++i]);
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    hostArgs.Add(args[i]);
                    break;
            }
        }

        if (db is null)
        {
            await Console.Error.WriteLineAsync("--db PATH is required.\n" + Usage);
            return 64;
        }

        try
        {
            if (command is not null)
            {
                return RunCommand(CloudStore.Open(db), command, commandArgs);
            }

            await using var app = CloudApp.Build(new CloudOptions { DbPath = db }, [.. hostArgs], null, DefaultUrl, embedded: false);
            await app.RunAsync();
            return 0;
        }
        catch (InvalidDataException ex)
        {
            await Console.Error.WriteLineAsync(ex.Message);
            return 2;
        }
    }

    private const string Usage = """
        usage: Gravemarch.Cloud --db PATH [--urls URL]
               Gravemarch.Cloud --db PATH --versions UUID
               Gravemarch.Cloud --db PATH --restore UUID VERSION
               Gravemarch.Cloud --db PATH --unbind UUID
        """;

    private static int RunCommand(CloudStore store, string command, List<string> args)
    {
        var uuid = args[0];
        switch (command)
        {
            case "--versions":
                var versions = store.ListVersions(uuid);
                if (versions.Count == 0)
                {
                    Console.WriteLine($"no record for {uuid}");
                    return 1;
                }

                foreach (var v in versions)
                {
                    var current = v == versions[^1] ? "  (current)" : "";
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{v.Version,6}  {v.StoredUtc:O}  {v.Bytes,8} bytes{current}"));
                }

                return 0;

            case "--restore":
                if (!long.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var version))
                {
                    Console.Error.WriteLine($"not a version number: {args[1]}");
                    return 64;
                }

                if (store.Restore(uuid, version) is not { } restored)
                {
                    Console.Error.WriteLine($"version {version} of {uuid} is not kept; see --versions");
                    return 1;
                }

                Console.WriteLine($"restored version {version} of {uuid} as version {restored}");
                return 0;

            default:
                var unbound = store.Unbind(uuid);
                Console.WriteLine(unbound ? $"unbound {uuid}; the next secret presented binds" : $"{uuid} had no bound secret");
                return unbound ? 0 : 1;
        }
    }
}
