/*
 * Turns text into a QrMatrix without keeping state between calls: the QRCoder library picks the
 * version and lays out the modules, then the code is cut out of its border into a flat array.
 */
using System.Text;
using QRCoder;
using QRCoder.Exceptions;

namespace Lounge.Platform.Qr;

/// <summary>Encodes text as a QR code. Text beyond ASCII goes as UTF-8, marked so that readers know.</summary>
public static class QrEncoder
{
    public static QrMatrix Encode(string text, QrErrorCorrection errorCorrection = QrErrorCorrection.M)
    {
        ArgumentNullException.ThrowIfNull(text);
        var utf8 = !Ascii.IsValid(text);
        QRCodeData data;
        try
        {
            using var generator = new QRCodeGenerator();
            // Only text with a non-ASCII character, such as "é", gets the UTF-8 ECI marker; no
            // byte-order mark is put before it.
            data = generator.CreateQrCode(text, Level(errorCorrection), forceUtf8: utf8, utf8BOM: false,
                eciMode: utf8 ? QRCodeGenerator.EciMode.Utf8 : QRCodeGenerator.EciMode.Default);
        }
        catch (DataTooLongException e)
        {
            throw new ArgumentException($"The text is too long for a QR code ({Encoding.UTF8.GetByteCount(text)} bytes).", nameof(text), e);
        }
        using (data)
        {
            // The encoder's matrix carries a quiet zone around the code; keep only the code.
            var size = 17 + 4 * data.Version;
            var rows = data.ModuleMatrix;
            // Half the surplus lies on each side: 29 rows around a version 1 code of 21 modules
            // give 4.
            var offset = (rows.Count - size) / 2;
            var modules = new bool[size * size];
            for (var y = 0; y < size; y++)
            {
                var row = rows[y + offset];
                // Row-major order, as QrMatrix's indexer expects.
                for (var x = 0; x < size; x++) modules[y * size + x] = row[x + offset];
            }
            return new QrMatrix(size, modules);
        }
    }

    /// <summary>
    /// An undefined level throws from here past Encode's catch, which takes only
    /// DataTooLongException.
    /// </summary>
    private static QRCodeGenerator.ECCLevel Level(QrErrorCorrection level) => level switch
    {
        QrErrorCorrection.L => QRCodeGenerator.ECCLevel.L,
        QrErrorCorrection.M => QRCodeGenerator.ECCLevel.M,
        QrErrorCorrection.Q => QRCodeGenerator.ECCLevel.Q,
        QrErrorCorrection.H => QRCodeGenerator.ECCLevel.H,
        _ => throw new ArgumentOutOfRangeException(nameof(level)),
    };
}
