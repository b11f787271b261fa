using System.Collections;

namespace Online;

/// <summary>A file store of the backend: each operation is a routine spanning frames that fills the given result.</summary>
public interface IFileStorage
{
    IEnumerator GetBlob(string name, OperationResult<Blob>? result);

    IEnumerator GetBatch(IEnumerable<string> names, BatchOperationResult<Blob>? result);

    IEnumerator PutPlayerBlob(Blob blob, OperationResult<Blob>? result);

    IEnumerator PutApplicationBlob(Blob blob, OperationResult<Blob>? result);
}
