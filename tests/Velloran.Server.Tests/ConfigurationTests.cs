using System.Collections;
using Npgsql;
using Velloran.Server.Storage;

namespace Velloran.Server.Tests;

public class ConfigurationTests
{
    private static ServerCommandLine Parse(string[] args, Dictionary<string, string>? env = null)
        => ServerCommandLine.Parse(args, new Hashtable(env ?? new Dictionary<string, string>()), "/srv/velloran");

    [Fact]
    public void A_postgres_url_opens_PostgreSQL_with_every_part_of_it()
    {
        var cs = new NpgsqlConnectionStringBuilder(StoreFactory.FromUrl("postgres://game%20user:p%40ss:w@db.example:6543/velloran?sslmode=require&application_name=srv"));
        Assert.Equal(("db.example", 6543, "game user", "p@ss:w", "velloran", SslMode.Require, "srv"),
            (cs.Host, cs.Port, cs.Username, cs.Password, cs.Database, cs.SslMode, cs.ApplicationName));
        Assert.IsType<PostgresBackendStore>(StoreFactory.Create("postgresql://u@localhost/velloran"));
        Assert.Throws<ArgumentException>(() => StoreFactory.FromUrl("postgres://u@h/db?no_such_thing=1"));
    }

    public static TheoryData<string[], string> Refused => new()
    {
        { new[] { "--db", "mysql://root:secret@localhost/velloran" }, "not supported" },
        { new[] { "--db", "file://tmp/x.db" }, "not supported" },
        { new[] { "--bogus" }, "unknown option --bogus" },
        { new[] { "--db" }, "missing value after --db" },
        { new[] { "--server-version", "two" }, "--server-version" },
        { new[] { "--db-pool", "0" }, "--db-pool" },
        { new[] { "--db", "a.db", "--db-file", "b" }, "not both" },
        { new[] { "--db-file", "/nonexistent/velloran-db" }, "no file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_command_line_the_server_cannot_use_is_refused_with_its_reason(string[] args, string reason)
    {
        var line = Parse(args);
        Assert.Null(line.Options);
        Assert.Contains(reason, line.Error);
    }

    [Fact]
    public void The_database_comes_from_the_environment_or_a_file_and_a_password_on_the_command_line_is_warned_about()
    {
        var secret = "Host=db;Username=v;Password=hidden;Database=velloran";
        var fromEnv = Parse(Array.Empty<string>(), new() { ["VELLORAN_DB"] = secret, ["VELLORAN_DB_POOL"] = "12" });
        Assert.Equal((secret, 12), (fromEnv.Options!.Database, fromEnv.Options.DatabasePoolSize));
        Assert.Empty(fromEnv.Warnings);

        var file = Path.GetTempFileName();
        File.WriteAllText(file, "postgres://v:hidden@db/velloran\n");
        try
        {
            var fromFile = Parse(new[] { "--db-file", file }, new() { ["VELLORAN_DB"] = "ignored.db" });
            Assert.Equal("postgres://v:hidden@db/velloran", fromFile.Options!.Database);
            Assert.Empty(fromFile.Warnings);
        }
        finally
        {
            File.Delete(file);
        }
        foreach (var onLine in new[] { secret, "postgres://v:hidden@db/velloran" })
            Assert.Contains(Parse(new[] { "--db", onLine }).Warnings, w => w.Contains("password"));
        Assert.Empty(Parse(new[] { "--db", "postgres://v@db/velloran" }).Warnings);
    }

    [Fact]
    public void Servers_on_different_databases_never_share_a_key_folder_and_servers_on_one_database_do()
    {
        string Data(params string[] args) => Parse(args).Options!.DataDirectory;
        var pgUrl = Data("--db", "postgres://v@db:5432/velloran");
        Assert.Equal(pgUrl, Data("--db", "Host=db;Port=5432;Username=v;Password=x;Database=velloran"));
        Assert.NotEqual(pgUrl, Data("--db", "postgres://v@db:5432/other"));
        Assert.NotEqual(pgUrl, Data("--db", "postgres://v@db2:5432/velloran"));
        Assert.NotEqual(Data("--db", "/var/a.db"), Data("--db", "/var/b.db"));
        Assert.Equal(Data("--db", "/var/a.db"), Data("--db", "Data Source=/var/a.db"));
        Assert.Equal(Path.Combine("/srv/velloran", "velloran-data"), Data());
        Assert.Equal("/keys", Data("--db", "/var/a.db", "--data", "/keys"));
        Assert.DoesNotContain("hidden", Data("--db", "Host=db;Password=hidden;Database=velloran"));
    }

    [Fact]
    public async Task The_server_program_answers_help_and_refuses_an_unusable_database_plainly()
    {
        var help = await ServerProcess.RunAsync(new[] { "--help" });
        Assert.Equal(0, help.Exit);
        Assert.Contains("--db-file", help.Out);
        Assert.Contains("VELLORAN_DB", help.Out);
        var refused = await ServerProcess.RunAsync(new[] { "--db", "mysql://root:secret@localhost/x" });
        Assert.Equal(2, refused.Exit);
        Assert.Contains("not supported", refused.Err);
        Assert.DoesNotContain("   at ", refused.Err);
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task The_benchmark_yardstick_is_mapped_only_when_asked_for(string kind)
    {
        await using (var plain = await TestBackend.StartAsync(kind))
        {
            using var res = await plain.Http.PostAsync("/bench/baseline/1", new StringContent("5"));
            Assert.False(res.IsSuccessStatusCode);
        }
        await using var t = await TestBackend.StartAsync(kind, configure: o => o.BenchBaselineEndpoint = true);
        var answers = await Task.WhenAll(Enumerable.Range(1, 20).Select(async i =>
        {
            using var res = await t.Http.PostAsync("/bench/baseline/" + i, new StringContent((i * 10).ToString()));
            return await res.Content.ReadAsStringAsync();
        }));
        Assert.All(answers, a => Assert.Equal("{\"RESULT\":\"OK\"}", a));
    }
}
