/*
 * Keeps the objects of a content store in a bucket through the AWS SDK client. The constructor
 * turns the tool settings into one client that all later calls share, and Dispose ends it. Callers
 * work with keys relative to the store's root: the key prefix is joined on for each request and
 * cut off again in listings. An upload records the file's MD5 as object metadata, which a listing
 * with hashes reads back when the ETag does not give one.
 */
using Amazon.Runtime;
using Amazon.S3;
using Amazon.S3.Model;
using Velloran.Shared.Bundles;

namespace Velloran.Content.Upload;

/// <summary>A store that is a bucket of an S3-compatible object storage, optionally under a key prefix.</summary>
public sealed class S3Store : IContentStore
{
    /// <summary>
    /// S3 accepts at most 1000 keys in one multi-object delete request.
    /// </summary>
    private const int kDELETE_BATCH = 1000;
    private const string kMD5_METADATA = "md5";

    private readonly IAmazonS3 m_Client;
    private readonly string m_Bucket;
    /// <summary>
    /// Joined to keys with no separator, so a prefix that is not empty has to end in '/', as
    /// StoreLocation.Parse makes it.
    /// </summary>
    private readonly string m_Prefix;
    private readonly bool m_PublicRead;

    public S3Store(string bucket, string prefix, ToolSettings settings)
    {
        m_Bucket = bucket;
        m_Prefix = prefix;
        m_PublicRead = settings.S3PublicRead;
        var config = new AmazonS3Config
        {
            // Checksums only where the service demands them: many S3-compatible servers refuse the newer trailers.
            RequestChecksumCalculation = RequestChecksumCalculation.WHEN_REQUIRED,
            ResponseChecksumValidation = ResponseChecksumValidation.WHEN_REQUIRED,
        };
        // With an endpoint of its own, the bucket goes into the URL path instead of the host name,
        // and the region serves only to sign requests.
        if (settings.S3Endpoint is { } endpoint)
        {
            config.ServiceURL = endpoint;
            config.ForcePathStyle = true;
            config.AuthenticationRegion = settings.S3Region;
        }
        else
        {
            config.RegionEndpoint = Amazon.RegionEndpoint.GetBySystemName(settings.S3Region);
        }
        // Explicit credentials need both the id and the secret; with either missing, the SDK
        // searches its own credential sources.
        m_Client = settings.S3AccessKeyId is { } id && settings.S3SecretAccessKey is { } secret
            ? new AmazonS3Client(settings.S3SessionToken is { } token ? new SessionAWSCredentials(id, secret, token) : new BasicAWSCredentials(id, secret), config)
            : new AmazonS3Client(config);
    }

    public string Description => $"s3://{m_Bucket}/{m_Prefix}".TrimEnd('/');

    public async Task<IReadOnlyList<StoreObject>> ListAsync(string prefix, bool withHashes, CancellationToken cancel)
    {
        var list = new List<StoreObject>();
        var request = new ListObjectsV2Request { BucketName = m_Bucket, Prefix = m_Prefix + prefix };
        while (true)
        {
            var response = await m_Client.ListObjectsV2Async(request, cancel);
            foreach (var o in response.S3Objects ?? new List<S3Object>())
            {
                // With the prefix "game/", the object "game/AOS/3/bg" is listed as "AOS/3/bg".
                var key = o.Key[m_Prefix.Length..];
                var md5 = EtagMd5(o.ETag);
                // This costs one more request per object, so it is made only when hashes are
                // wanted and the ETag gave none.
                if (md5 == null && withHashes)
                    md5 = await MetadataMd5(o.Key, cancel);
                list.Add(new StoreObject(key, o.Size ?? 0, md5));
            }
            // A listing arrives in pages; the token of one page asks for the next.
            if (response.IsTruncated != true || string.IsNullOrEmpty(response.NextContinuationToken))
                break;
            request.ContinuationToken = response.NextContinuationToken;
        }
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    public async Task PutAsync(string key, string file, string md5, Action<long>? onBytes, CancellationToken cancel)
    {
        // The digest header takes the 16 raw bytes in Base64, not hex, and lets the service reject
        // a body damaged on the way.
        var request = new PutObjectRequest
        {
            BucketName = m_Bucket,
            Key = m_Prefix + key,
            FilePath = file,
            MD5Digest = Convert.ToBase64String(Convert.FromHexString(md5)),
            ContentType = ContentTypeOf(key),
        };
        request.Metadata[kMD5_METADATA] = md5;
        if (m_PublicRead)
            request.CannedACL = S3CannedACL.PublicRead;
        // The event carries a running total while onBytes expects increments: totals of 100 and
        // then 250 are reported as 100 and 150.
        long reported = 0;
        request.StreamTransferProgress += (_, e) =>
        {
            var delta = e.TransferredBytes - reported;
            reported = e.TransferredBytes;
            if (delta > 0)
                onBytes?.Invoke(delta);
        };
        var response = await m_Client.PutObjectAsync(request, cancel);
        // An ETag that is not shaped like an MD5 gives null, and the comparison is left out.
        var stored = EtagMd5(response.ETag);
        if (stored != null && !BundleHash.AreEqual(stored, md5))
            throw new IOException($"the bucket stored '{key}' with MD5 {stored}, expected {md5}");
    }

    public async Task DeleteAsync(IReadOnlyList<string> keys, CancellationToken cancel)
    {
        // 2500 keys go out as batches of 1000, 1000 and 500; an empty list sends no request.
        for (var i = 0; i < keys.Count; i += kDELETE_BATCH)
        {
            var request = new DeleteObjectsRequest { BucketName = m_Bucket };
            foreach (var key in keys.Skip(i).Take(kDELETE_BATCH))
                request.AddKey(m_Prefix + key);
            var response = await m_Client.DeleteObjectsAsync(request, cancel);
            // A failure stops here, with the batches before it already deleted.
            if (response.DeleteErrors is { Count: > 0 } errors)
                throw new IOException($"{errors.Count} objects could not be deleted, the first '{errors[0].Key}': {errors[0].Code} {errors[0].Message}");
        }
    }

    public void Dispose() => m_Client.Dispose();

    private async Task<string?> MetadataMd5(string fullKey, CancellationToken cancel)
    {
        var head = await m_Client.GetObjectMetadataAsync(new GetObjectMetadataRequest { BucketName = m_Bucket, Key = fullKey }, cancel);
        var value = head.Metadata[kMD5_METADATA];
        return BundleHash.IsWellFormed(value) ? value.ToLowerInvariant() : null;
    }

    /// <summary>The ETag of a single-part upload is the MD5 of the object; a multipart one is not.</summary>
    private static string? EtagMd5(string? etag)
    {
        // The service sends the ETag in double quotes, which would fail the form check.
        var value = etag?.Trim('"');
        return BundleHash.IsWellFormed(value) ? value!.ToLowerInvariant() : null;
    }

    private static string ContentTypeOf(string key) => Path.GetExtension(key).ToLowerInvariant() switch
    {
        ".json" => "application/json",
        _ => "application/octet-stream",
    };
}
