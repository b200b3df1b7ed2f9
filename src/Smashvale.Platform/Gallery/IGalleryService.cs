namespace Smashvale.Platform.Gallery;

/// <summary>
/// Saves a capture of the whole screen as a PNG named from a prefix into an album of the gallery. It
/// answers once: <c>saved</c> with "DENIED", "TIMEOUT" or any other text for success, or <c>failed</c> with an error.
/// </summary>
public interface IGalleryService
{
    void SaveScreenshot(string fileNamePrefix, string album, Action<string> saved, Action<string> failed);
}

/// <summary>No gallery: every save fails with a message.</summary>
public sealed class NoGallery : IGalleryService
{
    public void SaveScreenshot(string fileNamePrefix, string album, Action<string> saved, Action<string> failed) =>
        failed?.Invoke("No gallery on this platform.");
}
