/*
 * Checks that the store writes read lines to disk as they are marked and recovers from a file it
 * cannot use. Each test opens a second store on the same path to stand for a restart. Every test
 * instance works in its own temporary directory, which is removed afterwards.
 */
namespace Velloran.Game.Tests.Data;

/// <summary>The read-lines file: per episode and row, across a restart, and a damaged file.</summary>
public sealed class ReadLineStoreTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "velloran-read-lines-" + Guid.NewGuid().ToString("N")[..8]);
    private string File_ => Path.Combine(m_Dir, ReadLineStore.kFILE_NAME);

    public void Dispose()
    {
        // A test that fails before creating the directory does no harm here, since the
        // missing-directory exception is an IOException.
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Lines_read_are_kept_per_episode_and_row_across_a_restart()
    {
        var store = new ReadLineStore(File_);
        foreach (var row in new[] { 0, 1, 2, 3, 7, 8 }) Assert.True(store.MarkRead("EP01", row));
        // Marking a row again returns false, so the result tells whether the row was new.
        Assert.False(store.MarkRead("EP01", 2));
        store.MarkRead("EP02", 0);

        var again = new ReadLineStore(File_);
        Assert.True(again.IsRead("EP01", 3));
        Assert.False(again.IsRead("EP01", 4));
        Assert.False(again.IsRead("EP02", 1));
        Assert.False(again.IsRead("EP03", 0));
        Assert.Equal(4, again.FirstUnread("EP01", 0, 20));
        Assert.Equal(9, again.FirstUnread("EP01", 7, 20));
        // Rows 7 and 8 are both read, so nothing unread remains within the limit and the answer is
        // -1.
        Assert.Equal(-1, again.FirstUnread("EP01", 7, 8));
        Assert.Equal(0, again.FirstUnread("EP03", 0, 5));
        Assert.Equal(6, again.ReadCount("EP01"));
        // Kept as ranges: a read-through stretch is one pair.
        Assert.Contains("\"EP01\":[[0,3],[7,8]]", File.ReadAllText(File_));
    }

    /// <summary>
    /// The cases are broken JSON, an unaccepted format version, and a range whose start lies after
    /// its end.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"FORMAT_VERSION":9,"EPISODES":{}}""")]
    [InlineData("""{"FORMAT_VERSION":1,"EPISODES":{"EP01":[[5,2]]}}""")]
    public void A_file_that_cannot_be_used_is_kept_aside_and_every_line_counts_as_unread(string text)
    {
        Directory.CreateDirectory(m_Dir);
        File.WriteAllText(File_, text);
        var store = new ReadLineStore(File_);
        Assert.False(store.IsRead("EP01", 2));
        Assert.NotNull(store.BackupPath);
        Assert.Equal(text, File.ReadAllText(store.BackupPath!));
        store.MarkRead("EP01", 0);
        Assert.True(new ReadLineStore(File_).IsRead("EP01", 0));
    }
}
