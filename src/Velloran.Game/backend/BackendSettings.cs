namespace Velloran;

/// <summary>
/// Where the backend is and how the desktop platform account signs in to it. The app builds
/// one from the embedded backend it started (or from a configured remote deployment) and
/// hands it to <see cref="BackendManager.Configure(BackendSettings)"/> before the boot.
/// </summary>
public sealed record BackendSettings
{
    public BackendSettings(Uri baseAddress)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        BaseAddress = baseAddress;
    }

    /// <summary>The service's base address, e.g. http://127.0.0.1:49321/ (functions, accounts, content).</summary>
    public Uri BaseAddress { get; init; }

    /// <summary>
    /// PKCS#8 PEM private key the desktop platform account signs its id tokens with (the
    /// embedded backend's platform-signing-key.pem). None: games-platform sign-in is refused.
    /// </summary>
    public string? PlatformSigningKeyFile { get; init; }

    /// <summary>
    /// The key file the desktop's own advert network signs its completions with, shared with the
    /// backend (the embedded backend's ad-completion.key). None: rewarded adverts carry no
    /// completion, and the backend pays advert rewards only to owners of the advert removal.
    /// </summary>
    public string? AdCompletionKeyFile { get; init; }

    /// <summary>
    /// Where content is downloaded from when the server document does not say (its CONTENT_URL
    /// wins); none: the backend's own address.
    /// </summary>
    public Uri? ContentBaseAddress { get; init; }

    /// <summary>
    /// Ask the service itself during the dependency check (its protocol version and sign-ins): set
    /// for a remote deployment, which may be away, another program or of another version.
    /// </summary>
    public bool CheckServer { get; init; }

    /// <summary>Longest wait for one backend call before it counts as a transport failure.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Folder of the device secret and the platform account id; the app's data folder when none.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Null when the settings can be used, else why not.</summary>
    public string? Validate()
    {
        if (!BaseAddress.IsAbsoluteUri || (BaseAddress.Scheme != Uri.UriSchemeHttp && BaseAddress.Scheme != Uri.UriSchemeHttps))
            return $"the backend address must be an absolute http or https address";
        if (ContentBaseAddress is { } content && (!content.IsAbsoluteUri || (content.Scheme != Uri.UriSchemeHttp && content.Scheme != Uri.UriSchemeHttps)))
            return "the content address must be an absolute http or https address";
        if (RequestTimeout <= TimeSpan.Zero)
            return "the request time-out must be positive";
        return null;
    }
}
