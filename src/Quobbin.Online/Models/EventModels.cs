namespace Quobbin.Online;

/// <summary>The request of both event calls (player and title events).</summary>
public sealed class WriteEventRequest
{
    public string? EventName { get; set; }

    /// <summary>The event's members, written in the order they were added.</summary>
    public IReadOnlyDictionary<string, object>? Body { get; set; }

    public DateTime? Timestamp { get; set; }
}

public sealed class WriteEventResponse
{
    public string? EventId { get; set; }
}
