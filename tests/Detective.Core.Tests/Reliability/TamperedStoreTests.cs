/*
 * Tests how the game starts on a save that was changed outside it. Most tests first play a short
 * script through Play, which runs the command in-process and leaves a real save. They then edit
 * the rows by SQL or damage the file's bytes, play again, and check exit code, transcript, log and
 * the files left behind. Two tests start the game through CliProcess instead, to check its process
 * output. The helpers open their own unpooled connections to the save, so edits must happen
 * between runs, once the previous run has returned and before the next begins.
 */
using System.Text.RegularExpressions;
using Detective.Cli;
using Detective.Diagnostics;
using Detective.Economy;
using Detective.Hosting;
using Detective.Persistence;
using Detective.Storage;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Detective.Tests.Reliability;

/// <summary>
/// A real saved game, edited behind the game's back: random values and types under its own keys, garbage
/// rows, damaged and foreign files. The game must start every time, keep what it cannot read, and flag an
/// energy that no longer matches its integrity value.
/// </summary>
[Collection("GameManager")]
public sealed partial class TamperedStoreTests : IDisposable
{
    private const int RandomCases = 100;

    /// <summary>
    /// Leaves a chat with Agatha in the save, so there are log records to damage. The shape test
    /// later looks for "Anything in the post?" in the restored chat, so that line must stay.
    /// </summary>
    private const string Baseline = """
        press Next
        press Next
        wait 3
        open messages
        select Agatha
        say Good morning, Agatha.
        say Anything in the post?
        back
        close
        quit
        """;

    // Goes everywhere a restored value is used: the chat and its log, the lists, the map, the catalogue.
    private const string Tour = """
        wait 2
        close
        open messages
        select Agatha
        say Hello again
        back
        close
        open inventory
        close
        open objectives
        close
        open map
        close
        open catalog
        close
        quit
        """;

    /// <summary>
    /// xunit builds a new instance for each test case, so the GUID gives each case a folder of its
    /// own. Play's script file goes here, beside the data folder and not in it, which keeps it out
    /// of the listings of the data folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "detective-tamper-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public TamperedStoreTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(Data);
    }

    private string Data => Path.Combine(_dir, "data");

    private string Save => Path.Combine(Data, HostBootstrap.SaveFileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each case restores the same baseline save, applies random edits, works out from the stored
    /// rows whether the notice is due, and only then lets the game run.
    /// </summary>
    [Fact]
    public void A_hundred_stores_with_random_types_and_values_under_real_keys_all_start_and_flag_every_energy_mismatch()
    {
        var (exit, _, errors) = Play(Baseline, stopOnError: true);
        Assert.True(exit == 0, errors);
        // Taken once the baseline run has returned; each case writes these bytes back, so edits
        // don't pile up from case to case.
        var original = File.ReadAllBytes(Save);
        // The order matters: keys are picked by index, so a sorted list lets the fixed seed pick
        // the same keys on each run.
        var keys = Query("SELECT key FROM kv ORDER BY key", r => r.GetString(0));
        // A fixed seed repeats the same edits, so a case number in a failure message can be
        // reproduced.
        var random = new Random(5101);
        var flagged = 0;
        var edits = 0;
        // Only the save is restored between cases while the log keeps growing, so the lines
        // already there are counted and skipped later.
        var logLines = File.ReadLines(Path.Combine(Data, HostBootstrap.LogFileName)).Count();
        for (var n = 0; n < RandomCases; n++)
        {
            File.WriteAllBytes(Save, original);
            var edited = new List<string>();
            // The upper bound is exclusive: one to eight edits.
            for (var k = random.Next(1, 9); k > 0; k--)
            {
                // One draw in four goes straight to the energy; otherwise it would seldom be hit
                // among all the keys, and few cases would test the integrity notice.
                var key = random.Next(4) == 0 ? SaveKeys.Energy : keys[random.Next(keys.Count)];
                var (type, value) = RandomRow(random);
                // The upsert lets a key be drawn twice in one case: the later row wins, though
                // both edits appear in the failure text. It also adds the energy row if the
                // baseline has none.
                Execute("INSERT INTO kv (key, type, value) VALUES ($key, $type, $value) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value", ("$key", key), ("$type", type), ("$value", value));
                edited.Add($"{key} = {type}:{Show(value)}");
            }

            // About one case in three also gets a row under a key made up here, typed int but
            // holding a two-byte blob.
            if (random.Next(3) == 0)
            {
                Execute("INSERT INTO kv (key, type, value) VALUES ($key, $type, $value)", ("$key", "junk/" + n), ("$type", "int"), ("$value", new byte[] { 0xDE, 0xAD }));
                edited.Add("a garbage row");
            }

            edits += edited.Count;
            var where = $"case {n}: {string.Join(", ", edited)}";
            // Both values must be read before the game runs, because the run may write the save.
            // An unusable energy counts as the starting energy, and an unusable integrity value
            // counts as matching, so damage to the integrity row alone predicts no notice unless
            // it is still a valid 32-bit int.
            var energy = StoredInt(SaveKeys.Energy, EnergyManager.StartingEnergy);
            var mismatch = StoredInt(SaveKeys.Integrity, Expected(energy)) != Expected(energy);

            var (code, transcript, log) = Play(Tour, stopOnError: false);

            Assert.True(code == 0, $"{where}: exit {code}: {log}");
            Assert.True(transcript.Contains("[hud] ", StringComparison.Ordinal) || transcript.Contains("[story] ", StringComparison.Ordinal), $"{where}: the game showed nothing:\n{transcript}");
            // Checks both directions: a missing notice fails, and so does one shown without a
            // mismatch.
            Assert.True(mismatch == transcript.Contains("[popup] Cheating detected", StringComparison.Ordinal), $"{where}: the integrity notice should {(mismatch ? "" : "not ")}show:\n{transcript}");
            // Bad rows in a sound database must not get the whole file set aside.
            Assert.Empty(Directory.GetFiles(Data, "save.db.unreadable-*"));
            Assert.Equal("ok", Scalar("PRAGMA integrity_check"));

            // The frame loop and the routines log what throws inside them and go on; that is still a fault.
            var logFile = Path.Combine(Data, HostBootstrap.LogFileName);
            // Skips the lines of earlier cases, so a fault is reported against the case that
            // caused it.
            var thrown = File.ReadLines(logFile).Skip(logLines).FirstOrDefault(l => l.Contains(" failed: ", StringComparison.Ordinal));
            Assert.True(thrown is null, $"{where}: {thrown}");
            logLines = File.ReadLines(logFile).Count();
            flagged += mismatch ? 1 : 0;
        }

        _output.WriteLine($"{RandomCases} tampered stores started, {edits} edits in all; {flagged} energy mismatches flagged");
        // With 0 or 100 flagged, the comparison above would have tested only one of its two
        // outcomes; the range requires at least one case of each.
        Assert.InRange(flagged, 1, RandomCases - 1);
    }

    [Fact]
    public void An_edited_energy_shows_the_cheating_notice_once_and_is_used_as_stored()
    {
        Assert.Equal(0, Play(Baseline, stopOnError: true).Exit);
        // Changes the energy alone and leaves the integrity row as it was, which is what makes the
        // two disagree.
        Execute("UPDATE kv SET value = 99 WHERE key = $key", ("$key", SaveKeys.Energy));

        var (exit, transcript, _) = Play("quit", stopOnError: true);

        Assert.Equal(0, exit);
        // Assert.Single fails on a second match too, so this checks that the notice appears once
        // and not merely that it appears.
        Assert.Single(CheatingNotice().Matches(transcript));
        Assert.Contains("[energy] 99", transcript, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row spoils one field of Agatha's record by a count far too large, a negative number, a
    /// number out of place, or a type that disagrees with its value, such as "string" with the
    /// integer 12.
    /// </summary>
    [Theory]
    [InlineData("Log/Count", "int", 2147483647L)]
    [InlineData("Log/Count", "int", -5L)]
    [InlineData("OmmitWords/Count", "int", 2147483647L)]
    [InlineData("Log/Speaker1", "int", 77L)]
    [InlineData("CharacterState", "int", -3L)]
    [InlineData("Type", "int", 12L)]
    [InlineData("MapLocationX", "float", "NaN")]
    [InlineData("Log/Entry0", "string", 12L)]
    public void An_unusable_value_in_a_chat_record_reads_as_its_default_and_the_chat_goes_on(string field, string type, object value)
    {
        Assert.Equal(0, Play(Baseline, stopOnError: true).Exit);
        var key = SaveKeys.Entity("The Agency", "Agatha") + "/" + field;
        // "NaN" is only a marker: attributes can't hold DBNull, and SQLite stores a NaN as NULL,
        // so NULL is what gets written.
        Execute("UPDATE kv SET type = $type, value = $value WHERE key = $key", ("$key", key), ("$type", type), ("$value", value is "NaN" ? DBNull.Value : value));

        // The time limit catches a start that takes a count such as 2147483647 at its word and
        // steps through it.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var (exit, transcript, errors) = Play("open messages\nselect Agatha\nsay Hello again\nquit", stopOnError: true);

        Assert.True(exit == 0, errors);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"the start took {watch.Elapsed}");
        // Agatha's answer must directly follow the player's line, which shows that the chat still
        // works and not only that it opened.
        Assert.Matches(@"\[you\] Hello again\r?\n\[Agatha\] ", transcript);
    }

    /// <summary>
    /// Both negative inputs must show as 0, and 2147483647 as 1000000000.
    /// </summary>
    [Theory]
    [InlineData(-2_147_483_648L, "0")]
    [InlineData(-500L, "0")]
    [InlineData(2_147_483_647L, "1000000000")]
    public async Task A_hand_edited_energy_or_currency_is_used_within_0_and_the_maximum_and_the_rest_still_refills(long stored, string shown)
    {
        Assert.Equal(0, Play(Baseline, stopOnError: true).Exit);
        Execute("UPDATE kv SET value = $value WHERE key = 'Energy'", ("$value", stored));
        // An upsert, because the baseline may have left no Coins row for a plain UPDATE to change.
        Execute("INSERT INTO kv (key, type, value) VALUES ('Coins', 'int', $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value", ("$value", stored));

        // With no energy left the script rests, waits 61 and speaks again, so the zero cases also
        // prove that energy comes back. The capped case only needs its first message.
        var script = "open messages\nselect Agatha\nsay Anyone there?\n" + (shown == "0" ? "press Rest\nwait 61\npress Ok\nsay After a rest\n" : "") + "quit\n";
        var (exit, output, errors) = await CliProcess.Run(["play", "--offline", "--data", Data, "--content", Path.Combine(AppContext.BaseDirectory, "content")], script);

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        Assert.DoesNotContain("[energy] -", output, StringComparison.Ordinal);
        Assert.Contains($"[energy] {shown}", output, StringComparison.Ordinal);
        Assert.Contains(shown == "0" ? "[you] After a rest" : "[you] Anyone there?", output, StringComparison.Ordinal);
        // Read after the run has ended, so this is the amount in the save and not just what was
        // shown. The cast also requires it to be stored as an integer.
        Assert.InRange((long)Scalar("SELECT value FROM kv WHERE key = 'Coins'")!, 0, PersistenceManager.MaxAmount);
        Assert.DoesNotContain(" failed: ", File.ReadAllText(Path.Combine(Data, HostBootstrap.LogFileName)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each action gets the path of a finished baseline save. The first two replace the whole
    /// content; the others damage a real database. In the last, the journal mode is changed first,
    /// since that needs a database that still opens cleanly.
    /// </summary>
    public static TheoryData<string, Action<string>> Unopenable => new()
    {
        { "text", path => File.WriteAllText(path, "not a database at all") },
        { "random bytes", path => File.WriteAllBytes(path, RandomBytes(64 * 1024)) },
        { "a database cut in half", path => Truncate(path) },
        { "a database with its table's root page overwritten", path => Overwrite(path, "kv") },
        { "a database with its key index overwritten", path => Overwrite(path, "sqlite_autoindex_kv_1") },
        { "a database in rollback-journal mode with its key index overwritten", path => { Rollback(path); Overwrite(path, "sqlite_autoindex_kv_1"); } },
    };

    [Theory]
    [MemberData(nameof(Unopenable))]
    public void A_file_that_cannot_be_opened_as_the_save_is_moved_aside_byte_for_byte_and_a_new_game_starts(string what, Action<string> damage)
    {
        Assert.Equal(0, Play(Baseline, stopOnError: true).Exit);
        damage(Save);
        // Read after the damage and before the game starts, as the reference for the byte-for-byte
        // comparison.
        var damaged = File.ReadAllBytes(Save);

        var (exit, transcript, errors) = Play("expect \\[popup\\] Saved game unreadable\npress Ok\nquit", stopOnError: true);

        Assert.True(exit == 0, $"{what}: {errors}");
        // A set-aside save may have -wal and -shm companions, which share its prefix; they are
        // filtered out so that exactly one main file is counted.
        var setAside = Assert.Single(Directory.GetFiles(Data, "save.db.unreadable-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(setAside));
        Assert.Contains(Path.GetFileName(setAside), transcript, StringComparison.Ordinal);
        Assert.Contains("[story] The Agency |", transcript, StringComparison.Ordinal);
        Assert.Contains("Opening the saved game failed", File.ReadAllText(Path.Combine(Data, HostBootstrap.LogFileName)), StringComparison.Ordinal);
        // The save's usual path must now hold a readable database with the new game in it.
        Assert.Equal("The Agency", Scalar("SELECT value FROM kv WHERE key = 'CurrentStory'"));
    }

    /// <summary>
    /// Each statement creates kv2; the test copies the rows over, drops kv and renames kv2 to take
    /// its place, so the content stays and only the shape differs.
    /// </summary>
    public static TheoryData<string, string> OtherShapes => new()
    {
        { "no primary key", "CREATE TABLE kv2 (key TEXT, type TEXT, value)" },
        { "an extra column", "CREATE TABLE kv2 (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value, note TEXT DEFAULT 'x')" },
        { "a primary key of two columns", "CREATE TABLE kv2 (key TEXT NOT NULL, type TEXT NOT NULL, value, PRIMARY KEY (key, type))" },
        { "columns in another order and no constraints", "CREATE TABLE kv2 (value, type, key)" },
    };

    [Theory]
    [MemberData(nameof(OtherShapes))]
    public void A_readable_table_of_another_shape_is_read_rebuilt_in_the_games_shape_and_played_on(string what, string create)
    {
        Assert.Equal(0, Play(Baseline, stopOnError: true).Exit);
        var keys = Query("SELECT key FROM kv", r => r.GetString(0));
        Execute(create + "; INSERT INTO kv2 (key, type, value) SELECT key, type, value FROM kv; DROP TABLE kv; ALTER TABLE kv2 RENAME TO kv;");

        // The expect line looks for a message from the baseline run, which can only come from the
        // rows in the reshaped table.
        var (exit, transcript, errors) = Play("open messages\nselect Agatha\nexpect \\[you\\] Anything in the post\\?\nsay Hello again\nquit", stopOnError: true);

        Assert.True(exit == 0, $"{what}: {errors}");
        Assert.Empty(Directory.GetFiles(Data, "save.db.unreadable-*"));
        Assert.DoesNotContain("[popup] Saved game unreadable", transcript, StringComparison.Ordinal);
        // Compares the whole schema text, quotes included; SQLite writes the table name in quotes
        // after ALTER TABLE RENAME.
        Assert.Equal("CREATE TABLE \"kv\" (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)", Scalar("SELECT sql FROM sqlite_master WHERE name = 'kv'"));
        // One-sided on purpose: the run may add keys, but none of the old ones may be lost.
        Assert.Empty(keys.Except(Query("SELECT key FROM kv", r => r.GetString(0))));
        Assert.Single(Query("SELECT value FROM kv WHERE value = 'Hello again'", r => r.GetString(0)));
    }

    /// <summary>
    /// These are sound SQLite databases, unlike the damaged ones above, made at the save's path
    /// with no baseline run before them.
    /// </summary>
    public static TheoryData<string, Action<string>> Foreign => new()
    {
        { "tables of its own and no kv", path => MakeDatabase(path, "CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT); INSERT INTO notes (text) VALUES ('keep me'), ('and me')") },
        { "a kv of other columns", path => MakeDatabase(path, "CREATE TABLE kv (name TEXT, data BLOB); INSERT INTO kv VALUES ('a', x'00')") },
        { "a view named kv", path => MakeDatabase(path, "CREATE TABLE t (a); CREATE VIEW kv AS SELECT a AS key, a AS type, a AS value FROM t") },
    };

    [Theory]
    [MemberData(nameof(Foreign))]
    public async Task Another_programs_database_is_left_byte_for_byte_and_the_start_stops_naming_it(string what, Action<string> make)
    {
        make(Save);
        var before = File.ReadAllBytes(Save);

        var (exit, output, errors) = await CliProcess.Run(["play", "--offline", "--data", Data, "--content", Path.Combine(AppContext.BaseDirectory, "content")], "quit\n");

        Assert.True(exit == 1, $"{what}: exit {exit}: {output}{errors}");
        // Exactly one line may carry the program's prefix, and the check for "   at " below rules
        // out a stack trace around it.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("detective: ", StringComparison.Ordinal));
        Assert.Contains(Save, line, StringComparison.Ordinal);
        Assert.Contains("another program's database", line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(Save));
        // The wildcard would also find a journal, a -wal or -shm file or a set-aside copy, so the
        // refusal must leave nothing beside the file.
        Assert.Equal([Save], Directory.GetFiles(Data, "save.db*"));
    }

    [Fact]
    public void A_save_that_cannot_be_opened_for_a_reason_other_than_damage_stops_the_start_and_stays_where_it_is()
    {
        // A folder in the file's place stands for a locked, read-only or unreachable file: nothing says it is damaged.
        Directory.CreateDirectory(Path.Combine(Save, "keep"));

        // Play runs the command in this process, so the exception reaches the test directly and
        // not as an exit code.
        var refused = Assert.Throws<SaveStoreException>(() => Play("quit", stopOnError: true));

        Assert.Contains(Save, refused.Message, StringComparison.Ordinal);
        Assert.True(Directory.Exists(Path.Combine(Save, "keep")));
        // Looks for folders as well as files, because what stands at the save's path here is a
        // folder, and moving it would leave a folder.
        Assert.Empty(Directory.GetFileSystemEntries(Data, "save.db.unreadable-*"));
    }

    [Fact]
    public void An_empty_file_is_a_first_start_with_the_default_energy_and_no_notice()
    {
        // SQLite opens a file of zero bytes as an empty database, so this counts neither as
        // damaged nor as foreign.
        File.WriteAllBytes(Save, []);

        var (exit, transcript, _) = Play("quit", stopOnError: true);

        Assert.Equal(0, exit);
        Assert.Contains("[story] The Agency |", transcript, StringComparison.Ordinal);
        Assert.DoesNotContain("[popup]", transcript, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(Data, "save.db.unreadable-*"));
        Assert.Equal(25L, Scalar("SELECT value FROM kv WHERE key = 'Energy'"));
    }

    /// <summary>
    /// Uses the game's own function with the default offset, so the prediction follows any change
    /// in the formula.
    /// </summary>
    private static int Expected(int energy) => PersistenceManager.IntegrityValue(energy, GameSettings.DefaultIntegrityOffset);

    /// <summary>
    /// Type and value are drawn independently, so many pairs disagree, such as "int" with "(".
    /// Adding an entry or changing the order of draws shifts the later cases under the fixed seed.
    /// </summary>
    private static (string Type, object Value) RandomRow(Random random)
    {
        object[] values =
        [
            0L, 1L, -1L, 2L, 3L, 99L, -99999L, (long)int.MinValue, (long)int.MaxValue, 5_000_000_000L,
            0.5, -0.0, 1e30, double.PositiveInfinity, double.NegativeInfinity, DBNull.Value,
            "", ",", ",,,", "(", "[", ".*", "<#B71C00>", "The Agency", "Agatha", "Agatha,", "Nobody,Agatha,",
            "../../../etc/passwd", new string('x', 10_000), "\u0000", new byte[] { 0, 255 },
        ];
        string[] types = ["int", "float", "string", "boolean"];
        return (types[random.Next(types.Length)], values[random.Next(values.Length)]);
    }

    /// <summary>What the store serves for an int key: the value when it is a 32-bit int stored as one, else the default.</summary>
    private int StoredInt(string key, int fallback)
    {
        var rows = Query("SELECT type, value FROM kv WHERE key = $key", r => (Type: r.GetString(0), Value: r.GetValue(1)), key);
        // The pattern needs exactly one row. Type int with 99 gives 99; int with 5000000000, float
        // with 99, int with text, or no row at all give the fallback.
        return rows is [{ Type: "int", Value: long value }] && value is >= int.MinValue and <= int.MaxValue ? (int)value : fallback;
    }

    /// <summary>
    /// Runs the play command in-process on this test's data folder and returns what it wrote. With
    /// stopOnError the script goes through a file and --script; without it, through the input
    /// reader.
    /// </summary>
    private (int Exit, string Transcript, string Errors) Play(string script, bool stopOnError)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        string[] args = ["--data", Data, "--content", Path.Combine(AppContext.BaseDirectory, "content"), "--offline"];
        int exit;
        if (stopOnError)
        {
            var file = Path.Combine(_dir, "script.txt");
            File.WriteAllText(file, script);
            exit = PlayCommand.Run([.. args, "--script", file], TextReader.Null, output, errors, Detective.Tests.Ai.SentenceEncoderFixture.SharedFactory);
        }
        else
        {
            // As typed at a terminal: a command whose control is missing is reported and the next one runs.
            exit = PlayCommand.Run(args, new StringReader(script), output, errors, Detective.Tests.Ai.SentenceEncoderFixture.SharedFactory);
        }

        return (exit, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The seed is fixed, so equal lengths give equal bytes and the damage is the same on each run.
    /// </summary>
    private static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    private static void Truncate(string path)
    {
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
    }

    // Scribbling over a page leaves a file that opens; reading the table or checking the pages finds it out.
    private static void Overwrite(string path, string tree)
    {
        // The connection has to be closed before the file is written directly, so the page number
        // and size are carried out of the using block.
        long page, size;
        using (var connection = Open(path))
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = $name";
            command.Parameters.AddWithValue("$name", tree);
            page = (long)command.ExecuteScalar()!;
            command.CommandText = "PRAGMA page_size";
            size = (long)command.ExecuteScalar()!;
        }

        using var file = File.OpenWrite(path);
        // SQLite numbers pages from 1, so page 3 of 4096 bytes starts at offset 8192. OpenWrite
        // doesn't shorten the file, so the other pages keep their content.
        file.Position = (page - 1) * size;
        file.Write(RandomBytes((int)size));
    }

    /// <summary>
    /// Leaving write-ahead logging is recorded in the database file itself, so the game finds this
    /// mode when it opens the file.
    /// </summary>
    private static void Rollback(string path) => MakeDatabase(path, "PRAGMA journal_mode=DELETE");

    /// <summary>
    /// Creates the file if there is none, and runs several statements separated by semicolons in
    /// one call.
    /// </summary>
    private static void MakeDatabase(string path, string sql)
    {
        using var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Without pooling, disposing the connection really closes the file; a pooled one could keep it
    /// open while a test copies, overwrites or deletes it.
    /// </summary>
    private static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private void Execute(string sql, params (string Name, object Value)[] values)
    {
        using var connection = Open(Save);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in values)
        {
            command.Parameters.AddWithValue(name, value);
        }

        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Each value is bound under the name $key, so a query can take one value at most. The rows are
    /// read into a list before the connection closes.
    /// </summary>
    private List<T> Query<T>(string sql, Func<SqliteDataReader, T> read, params object[] values)
    {
        using var connection = Open(Save);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        for (var i = 0; i < values.Length; i++)
        {
            command.Parameters.AddWithValue("$key", values[i]);
        }

        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            rows.Add(read(reader));
        }

        return rows;
    }

    /// <summary>
    /// Gives the first column of the first row: null when there is no row, DBNull when the stored
    /// value is NULL, and a long for an integer.
    /// </summary>
    private object? Scalar(string sql)
    {
        using var connection = Open(Save);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Keeps failure messages readable: the string of 10,000 characters becomes its first ten and
    /// its length. That arm must come before the general string arm, which would match it too.
    /// </summary>
    private static string Show(object value) => value switch
    {
        string { Length: > 20 } text => $"\"{text[..10]}…\" ({text.Length} chars)",
        string text => $"\"{text}\"",
        byte[] => "a blob",
        DBNull => "NULL",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!,
    };

    [GeneratedRegex(@"\[popup\] Cheating detected")]
    private static partial Regex CheatingNotice();
}
