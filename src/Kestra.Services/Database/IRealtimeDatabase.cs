namespace Kestra.Services;

/// <summary>
/// The hosted real-time JSON database: one JSON tree addressed by slash-separated paths from the root. Every
/// operation runs off the caller's thread and ends in its task; a failure faults the task with a
/// <see cref="DatabaseException"/>.
/// </summary>
public interface IRealtimeDatabase
{
    /// <summary>The credential sent with every request (the REST "auth" parameter); null sends none.</summary>
    string? Auth { get; set; }

    /// <summary>Sets the node at <paramref name="path"/> to the JSON text (REST PUT).</summary>
    Task SetRawJsonAsync(string path, string json, CancellationToken cancel = default);

    /// <summary>Sets only the named children of the node (REST PATCH); the others keep their values.</summary>
    Task UpdateChildrenAsync(string path, IReadOnlyDictionary<string, object?> children, CancellationToken cancel = default);

    /// <summary>The node's JSON text, "null" when there is none (REST GET).</summary>
    Task<string> GetJsonAsync(string path, CancellationToken cancel = default);
}
