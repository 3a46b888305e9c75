/*
 * Sends a fixed sample through MD5Crypt and back, stopping early if encryption returns the sample
 * unchanged.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Framework.Ciphers;

/// <summary>Checks <see cref="MD5Crypt"/> once when it starts and logs the outcome.</summary>
public sealed class MD5CryptTest : Behaviour
{
    /// <summary>
    /// The accented letters take two bytes each in UTF-8, so the round trip covers multi-byte text.
    /// </summary>
    public const string Sample = "{FAKE JSON STRING ãáàéõóúç }";
    public const string EncryptFailedError = "Fail to encrypt string.";
    public const string ResultLog = "Original:{0} - Encrypted:{1}";
    public const string SuccessLog = "Encrypt/Decrypt Test Successful!";
    public const string DecryptFailedError = "Fail to decrypt string.";

    protected override void Start()
    {
        // Without a settings argument, both calls use CipherSettings.Current, so they share one
        // pass phrase.
        var encrypted = MD5Crypt.Encrypt(Sample);
        if (encrypted == Sample)
        {
            Log.Error(EncryptFailedError);
            return;
        }
        Log.Info(ResultLog, Sample, encrypted);
        if (MD5Crypt.Decrypt(encrypted) == Sample) Log.Info(SuccessLog);
        else Log.Error(DecryptFailedError);
    }
}
