namespace Detective.Ai;

/// <summary>How the completion service is doing, as the status line tells it.</summary>
public enum ServiceState
{
    /// <summary>No exchange yet, or the last one was answered.</summary>
    Answering,

    /// <summary>An exchange is on its way.</summary>
    Waiting,

    /// <summary>The last exchange got no answer.</summary>
    NotAnswering,

    /// <summary>The service refused the key.</summary>
    KeyRefused,
}
