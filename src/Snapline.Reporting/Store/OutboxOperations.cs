namespace Snapline.Reporting.Store;

/// <summary>The operation names a row carries, one per client operation the game calls.</summary>
public static class OutboxOperations
{
    /// <summary>A client was initialised.</summary>
    public const string Initialize = "initialize";

    /// <summary>The app was activated.</summary>
    public const string ActivateApp = "activate_app";

    /// <summary>An app event.</summary>
    public const string LogAppEvent = "log_app_event";

    /// <summary>A progression event.</summary>
    public const string Progression = "progression";

    /// <summary>An attribution connect.</summary>
    public const string Connect = "connect";
}
