namespace HXCore;

/// <summary>How generated key store passwords are suffixed. Only the suffix travels, never a password.</summary>
public sealed class KeystoreSettings
{
    public string passSuffix = "";
}
