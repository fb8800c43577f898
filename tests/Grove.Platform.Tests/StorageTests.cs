using System.Text;

namespace Grove.Platform.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "grove-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private FilePreferenceStore Open() => new(dir, log);

    [Fact]
    public void Values_survive_a_new_store_and_previous_keeps_the_value_before_the_last_write()
    {
        var prefs = Open();
        Assert.False(prefs.HasKey("save"));
        Assert.Null(prefs.GetString("save"));

        prefs.SetString("save", "one");
        Assert.Null(prefs.GetPrevious("save"));
        prefs.SetString("save", "two ü 🌳");
        prefs.SetString("save", "three");

        var again = Open();
        Assert.True(again.HasKey("save"));
        Assert.Equal("three", again.GetString("save"));
        Assert.Equal("two ü 🌳", again.GetPrevious("save"));
        Assert.Equal("three", File.ReadAllText(Path.Combine(dir, "prefs", "save"), Encoding.UTF8));
        Assert.Equal("two ü 🌳", File.ReadAllText(Path.Combine(dir, "prefs", "previous", "save"), Encoding.UTF8));

        again.DeleteKey("save");
        Assert.False(again.HasKey("save"));
        Assert.Equal("two ü 🌳", again.GetPrevious("save"));

        // Folders removed while the game runs come back with the next write.
        Directory.Delete(Path.Combine(dir, "prefs"), recursive: true);
        again.SetString("save", "four");
        Assert.Equal("four", Open().GetString("save"));
    }

    [Fact]
    public void An_unfinished_write_leaves_the_old_value_readable_and_is_cleaned_up()
    {
        Open().SetString("save", "old");

        // A crash after the temporary file was written and before it was renamed over the value.
        var temp = Path.Combine(dir, "prefs", ".save.tmp");
        File.WriteAllText(temp, "new, never committed");

        Assert.Equal("old", new FilePreferenceStore(dir, new Log()).GetString("save"));
        Assert.False(File.Exists(temp));

        // And a temporary file from a crash is not taken for a key of its own.
        File.WriteAllText(temp, "again");
        var prefs = Open();
        prefs.SetString("save", "newer");
        Assert.Equal("newer", prefs.GetString("save"));
        Assert.Equal("old", prefs.GetPrevious("save"));
        Assert.Single(Directory.GetFiles(Path.Combine(dir, "prefs")));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("a/b\\c")]
    [InlineData("/etc/passwd")]
    [InlineData("previous")]
    [InlineData("PREVIOUS")]
    [InlineData(".hidden")]
    [InlineData("save.tmp")]
    [InlineData("100% ü 🌳 ok")]
    public void Any_key_stays_one_file_inside_prefs(string key)
    {
        var prefs = Open();
        prefs.SetString(key, "first");
        prefs.SetString(key, "value of " + key);

        Assert.Equal("value of " + key, Open().GetString(key));
        Assert.Equal("first", prefs.GetPrevious(key));
        var files = Directory.GetFiles(Path.Combine(dir, "prefs"));
        var file = Assert.Single(files);
        Assert.Equal(key, FilePreferenceStore.KeyFor(Path.GetFileName(file)));
        Assert.Single(Directory.GetFiles(Path.Combine(dir, "prefs", "previous")));
        Assert.Equal(["prefs"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Escaping_leaves_plain_keys_as_they_are()
    {
        Assert.Equal("save", FilePreferenceStore.FileNameFor("save"));
        Assert.Equal("Music_volume-2.0", FilePreferenceStore.FileNameFor("Music_volume-2.0"));
        Assert.Equal("%2E.%2Fx", FilePreferenceStore.FileNameFor("../x"));
    }

    [Fact]
    public void An_unreadable_value_counts_as_absent_with_a_log_line_and_does_not_push_out_the_previous_value()
    {
        var prefs = Open();
        prefs.SetString("save", "good one");
        prefs.SetString("save", "good two");
        File.WriteAllBytes(Path.Combine(dir, "prefs", "save"), [0x3C, 0xC3, 0x28, 0xFF]);

        Assert.False(prefs.HasKey("save"));
        Assert.Null(prefs.GetString("save"));
        Assert.Contains(log.Messages, m => m.StartsWith("could not read preference save", StringComparison.Ordinal));

        prefs.SetString("save", "three");
        Assert.Equal("three", prefs.GetString("save"));
        Assert.Equal("good one", prefs.GetPrevious("save"));
    }

    [Fact]
    public void A_value_written_with_a_byte_order_mark_reads_without_it()
    {
        var prefs = Open();
        File.WriteAllText(Path.Combine(dir, "prefs", "save"), "edited", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Equal("edited", prefs.GetString("save"));
    }

    [Fact]
    public void A_failed_write_throws_and_keeps_the_old_value()
    {
        var prefs = Open();
        prefs.SetString("save", "kept");

        // A folder where the temporary file would go makes the write fail.
        Directory.CreateDirectory(Path.Combine(dir, "prefs", ".save.tmp"));
        Assert.Throws<IOException>(() => prefs.SetString("save", "lost"));

        Assert.Equal("kept", prefs.GetString("save"));
        Assert.Contains(log.Messages, m => m.StartsWith("could not store preference save", StringComparison.Ordinal));
    }

    [Fact]
    public void The_data_directory_is_the_one_given_or_the_per_user_folder()
    {
        var given = Path.Combine(dir, "given", "deeper");
        Assert.Equal(given, DataDirectory.Resolve(given));
        Assert.True(Directory.Exists(given));

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        Assert.Equal(Path.Combine(local, "grove"), DataDirectory.Default);
    }
}
