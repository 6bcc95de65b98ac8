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

    /// <summary>A session began after the game came back from a long pause (the launch's is the initialisation).</summary>
    public const string SessionStart = "session_start";

    /// <summary>A session ended; its length in seconds is the row's value.</summary>
    public const string SessionEnd = "session_end";

    /// <summary>An error event: severity in the status, message in the name.</summary>
    public const string Error = "error";

    /// <summary>A resource event: its event id in the name, its amount as the value.</summary>
    public const string Resource = "resource";

    /// <summary>A measure of the game's own, kept for the summary: its name in the name, its value as the value.</summary>
    public const string Measure = "measure";
}
