namespace Services.Hub;

/// <summary>Reads of the cloud document store. This platform has no document store: reads are
/// accepted and never answered, so callers keep their own values.</summary>
public sealed class FirestoreManager
{
    // Nothing to start: there is no document store on this platform.
    public void Initialize() { }

    // No document store on this platform: the read is dropped and onResult is never called.
    public void GetDocumentFromFireStore(string collection, string document, string documentId,
        Action<Dictionary<string, object>?> onResult, bool forceServer)
    {
    }
}
