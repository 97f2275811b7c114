using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Ad;

/// <summary>
/// Where the store page and the link buttons lead: the store's host name and the link addresses by
/// name. Read from "store.json" in the content folder; missing or invalid settings give the defaults.
/// </summary>
public sealed record StoreSettings
{
    public const string FileName = "store.json";
    public const string StorePagePath = "/store/apps/details";

    public static readonly StoreSettings Defaults = new();

    /// <summary>The application store's host name.</summary>
    public string StoreHost { get; init; } = "play.google.com";

    /// <summary>Addresses of the link buttons by name (absolute http or https).</summary>
    public Dictionary<string, string> Links { get; init; } = new(StringComparer.Ordinal);

    public static StoreSettings Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrCreateService(static _ => Load(ContentFolder.Default));
    }

    public static StoreSettings Current => Of(GameRuntime.Current);

    public static void Use(GameRuntime runtime, StoreSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.SetService(settings ?? throw new ArgumentNullException(nameof(settings)));
    }

    public static StoreSettings Load(ContentFolder folder) => SettingsFile.Load(folder, FileName, Defaults, static s => s.Problem(), "store settings");

    /// <summary>The store page of an application: https://host/store/apps/details?id=identifier.</summary>
    public string StorePageAddress(string applicationId)
    {
        ArgumentNullException.ThrowIfNull(applicationId);
        var page = new UriBuilder(Uri.UriSchemeHttps, StoreHost) { Path = StorePagePath, Query = "id=" + Uri.EscapeDataString(applicationId) };
        return page.Uri.AbsoluteUri;
    }

    /// <summary>The address of a named link, or null when there is none.</summary>
    public string? Link(string name) => Links.TryGetValue(name, out var address) ? address : null;

    public string? Problem()
    {
        if (StoreHost is null || Uri.CheckHostName(StoreHost) != UriHostNameType.Dns) return "storeHost must be a host name";
        if (Links is null) return "links must be an object";
        foreach (var (name, address) in Links)
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                return $"link '{name}' is not an http(s) address";
        }
        return null;
    }
}
