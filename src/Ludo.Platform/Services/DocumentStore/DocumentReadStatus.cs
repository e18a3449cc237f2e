namespace Ludo.Platform.Services.DocumentStore;

/// <summary>How a document read ended.</summary>
public enum DocumentReadStatus
{
    /// <summary>The document exists; its fields came with it.</summary>
    Found,

    /// <summary>The store answered that there is no such document.</summary>
    Missing,

    /// <summary>The read did not get an answer about the document (refused id, network, server error).</summary>
    Failed,
}
