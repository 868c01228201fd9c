namespace Dreamdig.Engine;

/// <summary>A component whose copyable fields may be out of date until it is told it is about to be copied.</summary>
internal interface ICopySource
{
    void BeforeCopied();
}
