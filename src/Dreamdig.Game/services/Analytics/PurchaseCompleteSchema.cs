using System.Globalization;

namespace HXCore;

/// <summary>"iap_complete": a store purchase went through (or was restored), with its product, price and currency.</summary>
public sealed class PurchaseCompleteSchema : AnalyticsSchema
{
    public const string EVENT_NAME = "iap_complete";
    public const string PRODUCT_PARAMETER = "product_code";
    public const string VERIFICATION_PARAMETER = "receipt_verification";
    public const string CURRENCY_PARAMETER = "currency_code";
    public const string PRICE_PARAMETER = "price";
    public const string RESTORED_PARAMETER = "restored";
    public const string VERIFIED_TEXT = "zimra receipt verification";
    public const string NOT_VERIFIED_TEXT = "not zimra receipt verification";

    public PurchaseCompleteSchema(string productCode, bool storeReceiptVerification, string currencyCode, decimal price, bool restored)
        : base(EVENT_NAME)
    {
        SetParameter(PRODUCT_PARAMETER, productCode);
        SetParameter(VERIFICATION_PARAMETER, storeReceiptVerification ? VERIFIED_TEXT : NOT_VERIFIED_TEXT);
        SetParameter(CURRENCY_PARAMETER, currencyCode);
        // Money travels as its exact decimal text, never through a binary float.
        SetParameter(PRICE_PARAMETER, price.ToString(CultureInfo.InvariantCulture));
        SetParameter(RESTORED_PARAMETER, restored);
    }
}
