using Amazon.Runtime;
using Amazon.S3;
using Amazon.S3.Model;
using Velloran.Content.Upload;

namespace Velloran.Content.Tests.Upload;

/// <summary>The same contract against a bucket of a local S3-compatible server; skipped where none can run.</summary>
public sealed class S3StoreTests : StoreUploadContract, IClassFixture<BuiltVersions>, IClassFixture<MotoServer>
{
    private const string kACCESS_KEY = "testing";
    private const string kSECRET_KEY = "testing";

    private readonly MotoServer m_Server;

    public S3StoreTests(BuiltVersions built, MotoServer server) : base(built)
    {
        m_Server = server;
    }

    private Dictionary<string, string> Settings() => new()
    {
        [ToolSettings.kS3_ENDPOINT] = m_Server.Endpoint!,
        [ToolSettings.kS3_REGION] = "us-east-1",
        [ToolSettings.kS3_ACCESS_KEY_ID] = kACCESS_KEY,
        [ToolSettings.kS3_SECRET_ACCESS_KEY] = kSECRET_KEY,
    };

    private AmazonS3Client Client() => new(new BasicAWSCredentials(kACCESS_KEY, kSECRET_KEY),
        new AmazonS3Config { ServiceURL = m_Server.Endpoint, ForcePathStyle = true, AuthenticationRegion = "us-east-1" });

    protected override IContentStore CreateStore()
    {
        Skip.If(m_Server.Endpoint == null, "No S3-compatible server: " + m_Server.WhyNot);
        var bucket = "velloran-" + Guid.NewGuid().ToString("N")[..12];
        using (var client = Client())
            client.PutBucketAsync(bucket).GetAwaiter().GetResult();
        // A prefix, so that every key also proves the prefix is applied and stripped.
        return StoreLocation.Parse($"s3://{bucket}/cdn").Open(ToolSettings.FromValues(Settings()));
    }

    protected override byte[] ReadBack(IContentStore store, string key)
    {
        var (bucket, prefix) = Split(store.Description);
        using var client = Client();
        using var response = client.GetObjectAsync(bucket, prefix + key).GetAwaiter().GetResult();
        using var ms = new MemoryStream();
        response.ResponseStream.CopyTo(ms);
        return ms.ToArray();
    }

    [SkippableFact]
    public async Task Uploaded_objects_are_public_read()
    {
        using var store = CreateStore();
        await VersionPublisher.UploadAsync(store, 1, VersionPublisher.Inspect(Built.VersionFolder(1)), null, null, 2, CancellationToken.None);
        var (bucket, prefix) = Split(store.Description);
        using var client = Client();
        var acl = await client.GetObjectAclAsync(new GetObjectAclRequest { BucketName = bucket, Key = prefix + "AOS/1/BundleData.json" });
        Assert.Contains(acl.Grants, g => g.Grantee.URI == "http://acs.amazonaws.com/groups/global/AllUsers" && g.Permission == S3Permission.READ);
    }

    private static (string Bucket, string Prefix) Split(string description)
    {
        var rest = description["s3://".Length..];
        var slash = rest.IndexOf('/');
        return slash < 0 ? (rest, "") : (rest[..slash], rest[(slash + 1)..] + "/");
    }
}
