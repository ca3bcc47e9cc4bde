using Quarnel.Server;

namespace Quarnel.Tests.Server;

/// <summary>
/// The real game server in-process on a free loopback port, with its database in a temp folder. The content
/// folder holds the game's levels; rivals are left out unless asked for, so a board holds only the rides a
/// test reports.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private LoopbackServer(GameServer server, string folder)
    {
        Server = server;
        Folder = folder;
    }

    public GameServer Server { get; }

    public string Folder { get; }

    public string BaseUrl => Server.BaseUrl;

    public static LoopbackServer Start(bool withRivals = false)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quarnel-server-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(folder, "content");
        Directory.CreateDirectory(content);
        var gameContent = Quarnel.Engine.Resources.ContentRoot;
        CopyFolder(Path.Combine(gameContent, "levels"), Path.Combine(content, "levels"));
        // The vehicles give the server its prices and the limits its ghost check holds rides to.
        CopyFolder(Path.Combine(gameContent, "vehicles"), Path.Combine(content, "vehicles"));
        File.Copy(Path.Combine(gameContent, "settings.json"), Path.Combine(content, "settings.json"));
        if (withRivals)
        {
            CopyFolder(Path.Combine(gameContent, "rivals"), Path.Combine(content, "rivals"));
        }
        var start = Task.Run(() => GameServer.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0",
            Database = "sqlite:" + Path.Combine(folder, "server.db"),
            ConfigPath = Path.Combine(folder, "config.json"),
            ContentDirectory = content,
            ProfileRequestsPerSecond = 0,
            AddressRequestsPerSecond = 0,
        }));
        if (!start.Wait(TimeSpan.FromSeconds(30)))
        {
            throw new TimeoutException("the game server did not start in 30 s");
        }
        return new LoopbackServer(start.Result, folder);
    }

    /// <summary>A plain GET against the server, outside the game client (to check what the server holds).</summary>
    public (int status, byte[] body) Get(string path)
    {
        using var http = new HttpClient();
        var task = Task.Run(async () =>
        {
            using var reply = await http.GetAsync(BaseUrl + path);
            return ((int)reply.StatusCode, await reply.Content.ReadAsByteArrayAsync());
        });
        task.Wait(TimeSpan.FromSeconds(10));
        return task.Result;
    }

    /// <summary>The rows of a query on the server's database, each row's columns joined by " | " (to check or explain what the server holds).</summary>
    public List<string> Query(string sql)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(Folder, "server.db") + ";Mode=ReadOnly");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add(string.Join(" | ", Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? "null" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        }
        return rows;
    }

    public void Dispose()
    {
        Task.Run(async () => await Server.DisposeAsync()).Wait(TimeSpan.FromSeconds(10));
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void CopyFolder(string from, string to)
    {
        if (!Directory.Exists(from))
        {
            return;
        }
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
