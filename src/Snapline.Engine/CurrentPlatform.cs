namespace Snapline.Engine;

/// <summary>A platform made current by <see cref="Platform.MakeCurrent"/>; disposing it brings back the one before.</summary>
public sealed class CurrentPlatform : IDisposable
{
    private readonly Platform _platform;
    private readonly Platform? _previous;

    internal CurrentPlatform(Platform platform, Platform? previous)
    {
        _platform = platform;
        _previous = previous;
    }

    /// <summary>Makes the platform current before <see cref="Platform.MakeCurrent"/> current again, unless another has been made current since.</summary>
    public void Dispose() => Platform.Restore(_platform, _previous);
}
