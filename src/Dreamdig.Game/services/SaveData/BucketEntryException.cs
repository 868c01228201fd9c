namespace HXCore;

/// <summary>A bucket's stored entry could not be read back into a table.</summary>
public sealed class BucketEntryException : Exception
{
    public BucketEntryException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
