namespace HXCore;

/// <summary>The three kinds of value a bucket's table holds.</summary>
public enum BucketValueKind
{
    INTEGER,
    NUMBER,
    TEXT,
}
