using System.Security.Cryptography;
using System.Text;

namespace Framework.InAppPurchase;

/// <summary>The store-receipt check: an RSA signature (PKCS #1 v1.5, SHA-1) of the purchase data under the store's configured key.</summary>
public static class GoogleSignatureUtility
{
    public const string LogId = "Revenue";

    /// <summary>True when the signature verifies against the configured store key; false for empty texts or a bad key or signature.</summary>
    public static bool ValidateAndroidPurchase(string? receipt, string? receiptSignature)
    {
        if (string.IsNullOrEmpty(receipt) || string.IsNullOrEmpty(receiptSignature))
        {
            return false;
        }

        try
        {
            var publicKey = Convert.FromBase64String(SystemCore.config?.storePublicKey ?? string.Empty);
            return VerifySignature_2048_Bit_PKCS1_v1_5(Encoding.UTF8.GetBytes(receipt), Convert.FromBase64String(receiptSignature), publicKey);
        }
        catch (FormatException)
        {
            Log.ErrorCategory(LogId, "A store key or receipt signature is not valid Base64; the purchase is not verified");
            return false;
        }
    }

    /// <summary>
    /// Verifies <paramref name="signature"/> of <paramref name="data"/> under the DER-encoded public key. The key is
    /// parsed as a whole rather than read at fixed offsets, so a short or malformed key is a logged false, not a crash.
    /// </summary>
    public static bool VerifySignature_2048_Bit_PKCS1_v1_5(byte[] data, byte[] signature, byte[] publicKey)
    {
        try
        {
            using var rsa = RSA.Create();
            rsa.ImportSubjectPublicKeyInfo(publicKey, out _);
            return rsa.VerifyData(data, signature, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1);
        }
        catch (CryptographicException)
        {
            Log.ErrorCategory(LogId, "The store key cannot be read; the purchase is not verified");
            return false;
        }
    }
}
