using Velloran.Content.Tests.Build;
using Velloran.Content.Upload;

namespace Velloran.Content.Tests.Upload;

public sealed class FolderStoreTests : StoreUploadContract, IClassFixture<BuiltVersions>, IDisposable
{
    private readonly TempFolder m_Temp = new();

    public FolderStoreTests(BuiltVersions built) : base(built)
    {
    }

    protected override IContentStore CreateStore() => new FolderStore(m_Temp.Combine("store-" + Guid.NewGuid().ToString("N")));

    protected override byte[] ReadBack(IContentStore store, string key) => File.ReadAllBytes(Path.Combine(store.Description, key));

    [Fact]
    public async Task Uploaded_files_are_readable_by_anyone_and_leave_no_partial_files()
    {
        using var store = CreateStore();
        await VersionPublisher.UploadAsync(store, 1, VersionPublisher.Inspect(Built.VersionFolder(1)), null, null, 2, CancellationToken.None);
        var folder = Path.Combine(store.Description, "AOS", "1");
        Assert.All(Directory.EnumerateFiles(folder), f =>
        {
            Assert.False(Path.GetFileName(f).StartsWith('.'));
            if (!OperatingSystem.IsWindows())
                Assert.True(File.GetUnixFileMode(f).HasFlag(UnixFileMode.OtherRead));
        });
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("AOS/../../escape")]
    public async Task Keys_cannot_leave_the_store_folder(string key)
    {
        using var store = CreateStore();
        var file = m_Temp.Combine("payload");
        File.WriteAllText(file, "x");
        await Assert.ThrowsAsync<ArgumentException>(() => store.PutAsync(key, file, "9dd4e461268c8034f5c8564e155c67a6", null, CancellationToken.None));
    }

    public void Dispose() => m_Temp.Dispose();
}
