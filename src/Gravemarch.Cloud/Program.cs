/*
 * Parses the command line, then either runs one operator command against the record store or
 * serves the web host until it stops. Main gathers the database choice, limits, proxies and
 * command in a single pass and leaves unrecognised arguments to the host. RunCommandAsync relies
 * on Main having collected the operands each command needs. The exit code is 0 for success, 1 when
 * the requested record or version does not exist, 2 for invalid data such as a damaged database,
 * and 64 for wrong usage.
 */
using System.Globalization;
using System.Net;

namespace Gravemarch.Cloud;

/// <summary>
/// Standalone host and operator commands:
///   --db PATH | --postgres CONNECTION   where records are kept
///   [--urls URL] [--rate-limit N] [--bind-limit N] [--known-proxy IP]...   serve
///   --versions UUID                     list the kept versions of a player's record
///   --restore UUID VER                  make a kept version current again
///   --recovery-code UUID                issue a new recovery code; the old secret stops working
/// </summary>
internal static class Program
{
    internal const string DefaultUrl = "http://127.0.0.1:8080";

    /// <summary>Keeps a password off the command line, where every user of the machine can read it.</summary>
    internal const string PostgresVariable = "GRAVEMARCH_CLOUD_POSTGRES";

    internal static async Task<int> Main(string[] args)
    {
        string? db = null;
        // Read before the arguments, so --postgres on the command line overrides the variable.
        var postgres = Environment.GetEnvironmentVariable(PostgresVariable);
        string? command = null;
        var commandArgs = new List<string>();
        var hostArgs = new List<string>();
        int? rateLimit = null;
        int? bindLimit = null;
        var proxies = new List<IPAddress>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard ensures a value follows, so that ++i stays inside the array.
                case "--db" when i + 1 < args.Length:
                    db = args[++i];
                    break;
                case "--postgres" when i + 1 < args.Length:
                    postgres = args[++i];
                    break;
                case "--rate-limit" or "--bind-limit" when i + 1 < args.Length:
                    // NumberStyles.None admits digits alone, so "+5", "-1" and " 5" fail to parse,
                    // as does a number too large for an int; 0 parses and is caught by the second
                    // test. The index is not advanced yet because args[i] must still name the
                    // option in the message and in the comparison below.
                    if (!int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        await Console.Error.WriteLineAsync($"{args[i]} takes a whole number of at least 1, not '{args[i + 1]}'");
                        return 64;
                    }

                    if (args[i] == "--rate-limit")
                    {
                        rateLimit = n;
                    }
                    else
                    {
                        bindLimit = n;
                    }

                    // Steps over the value that was read by looking ahead.
                    i++;
                    break;
                case "--known-proxy" when i + 1 < args.Length:
                    // The index has already moved on, so args[i] in the message is the rejected
                    // value. The option may be repeated, and each address is added to the list.
                    if (!IPAddress.TryParse(args[++i], out var proxy))
                    {
                        await Console.Error.WriteLineAsync($"--known-proxy takes an IP address, not '{args[i]}'");
                        return 64;
                    }

                    proxies.Add(proxy);
                    break;
                case "--versions" when i + 1 < args.Length:
                case "--recovery-code" when i + 1 < args.Length:
                    command = args[i];
                    commandArgs.Add(args[++i]);
                    break;
                // Two operands are needed: with three arguments and --restore at index 0, 2 < 3
                // holds and indexes 1 and 2 are read.
                case "--restore" when i + 2 < args.Length:
                    command = args[i];
                    commandArgs.Add(args[++i]);
                    commandArgs.Add(args[++i]);
                    break;
                case "--unbind":
                    // Left the id for whoever came next; the host must not start in its place either.
                    await Console.Error.WriteLineAsync("--unbind is gone: give the verified owner a new code with --recovery-code UUID");
                    return 64;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    // Arguments not handled above, such as --urls, are passed on to the web host.
                    hostArgs.Add(args[i]);
                    break;
            }
        }

        // An empty variable counts as not set, here and in the options below.
        if (db is null && string.IsNullOrEmpty(postgres))
        {
            await Console.Error.WriteLineAsync("--db PATH or --postgres CONNECTION is required.\n" + Usage);
            return 64;
        }

        var options = new CloudOptions { DbPath = db, PostgresConnection = string.IsNullOrEmpty(postgres) ? null : postgres, KnownProxies = proxies };
        // Without the option, the default of CloudOptions stays in force. Both limit steps return
        // changed options, so the result must be assigned back.
        if (rateLimit is { } r)
        {
            options = options.WithRateLimit(r);
        }

        if (bindLimit is { } b)
        {
            options = options with { BindPermits = b };
        }

        try
        {
            if (command is not null)
            {
                await using var store = await RecordStores.OpenAsync(options);
                // The await is needed: returning the bare task would dispose the store while the
                // command still ran.
                return await RunCommandAsync(store, command, commandArgs);
            }

            await using var app = await CloudApp.BuildAsync(options, [.. hostArgs], null, DefaultUrl, embedded: false);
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
        usage: Gravemarch.Cloud (--db PATH | --postgres CONNECTION) [--urls URL] [--rate-limit N] [--bind-limit N] [--known-proxy IP]...
               Gravemarch.Cloud (--db PATH | --postgres CONNECTION) --versions UUID
               Gravemarch.Cloud (--db PATH | --postgres CONNECTION) --restore UUID VERSION
               Gravemarch.Cloud (--db PATH | --postgres CONNECTION) --recovery-code UUID
        """;

    private static async Task<int> RunCommandAsync(IRecordStore store, string command, List<string> args)
    {
        var uuid = args[0];
        switch (command)
        {
            case "--versions":
                var versions = await store.ListVersionsAsync(uuid);
                if (versions.Count == 0)
                {
                    Console.WriteLine($"no record for {uuid}");
                    return 1;
                }

                foreach (var v in versions)
                {
                    // The list is in ascending order of version, so the last entry is the one a
                    // fetch returns.
                    var current = v == versions[^1] ? "  (current)" : "";
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{v.Version,6}  {v.StoredUtc:O}  {v.Bytes,8} bytes{current}"));
                }

                return 0;

            case "--restore":
                if (!long.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var version))
                {
                    await Console.Error.WriteLineAsync($"not a version number: {args[1]}");
                    return 64;
                }

                // Restoring appends a copy under a new number. With versions 4 to 8 kept,
                // restoring 5 yields version 9; null means the version is not there.
                if (await store.RestoreAsync(uuid, version) is not { } restored)
                {
                    await Console.Error.WriteLineAsync($"version {version} of {uuid} is not kept; see --versions");
                    return 1;
                }

                Console.WriteLine($"restored version {version} of {uuid} as version {restored}");
                return 0;

            // Handles --recovery-code, the one remaining command Main can set. A command added to
            // Main needs its own case above, or it would land here and replace the player's
            // secret.
            default:
                var secret = RecoveryCode.NewSecret();
                // The code is printed only after the store has accepted the hash, so a refused
                // request never shows a code that does not work.
                if (!await store.ReplaceSecretAsync(uuid, RecordStore.HashSecret(secret)))
                {
                    await Console.Error.WriteLineAsync($"no record for {uuid}; nothing to recover");
                    return 1;
                }

                // Shown once to the operator for the verified owner; only its hash is kept.
                Console.WriteLine($"The old secret of {uuid} no longer works. Recovery code for its verified owner:");
                Console.WriteLine(RecoveryCode.Format(uuid, secret));
                return 0;
        }
    }
}
