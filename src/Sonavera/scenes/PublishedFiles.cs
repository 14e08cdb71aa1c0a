namespace Sonavera;

/// <summary>
/// Every file the app fetches from the content server, by the name its copy is saved under, with
/// the check a download of it must pass. Each owner declares its own file beside itself (its
/// <c>PublishedFile</c>); this only lists them. The owners' objects are built by
/// <see cref="RemoteFileLayout"/> and the catalogue's layout.
/// </summary>
public static class PublishedFiles
{
    /// <summary>The checks, by saved file name.</summary>
    public static readonly IReadOnlyDictionary<string, Func<string, string?>> Checks = new Dictionary<string, Func<string, string?>>(StringComparer.Ordinal)
    {
        [ActivationDataLoader.DataText_Release + ActivationDataLoader.DataFormat] = ActivationDataLoader.PublishedFile.check!,
        [NotificationManager.DataText_Release + PublishedTextFeed.DataFormat] = NotificationManager.PublishedFile.check!,
        [WisdomKeepersDatabase.DataText_Release + PublishedTextFeed.DataFormat] = WisdomKeepersDatabase.PublishedFile.check!,
        [VersionManager.VersionText_Release + VersionManager.DataFormat] = VersionManager.PublishedFile.check!,
        [PyramidDataLoader.FileName + PyramidDataLoader.Extension] = PyramidDataLoader.PublishedFile.check!,
    };

    /// <summary>The check of the published file saved as <paramref name="savedFile"/> ("Messages.tsv").</summary>
    public static Func<string, string?> CheckOf(string savedFile)
        => Checks.TryGetValue(savedFile, out var check) ? check : throw new ArgumentException($"{savedFile} is not a published file", nameof(savedFile));
}
