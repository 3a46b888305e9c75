/*
 * Checks QR encoding, rendering and decoding, mostly by a round trip: QrEncoder makes a matrix,
 * the matrix draws itself as RGBA, QrFrames pastes that into a larger frame, and QrDecoder must
 * return the same text. Other tests look at the matrix and buffers directly, covering row padding,
 * flipped rows, module positions and refused sizes.
 */
using Lounge.Platform.Qr;

namespace Lounge.Platform.Tests.Qr;

public sealed class QrCodeTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// The image must fit the frame at the given place: Compose would wrap an overrun on the right
    /// into the next row and throw at the bottom.
    /// </summary>
    private static byte[] FrameWith(string text, int moduleSize = 6, int left = 400, int top = 150)
    {
        var matrix = QrEncoder.Encode(text);
        var image = matrix.ToRgba(moduleSize);
        return QrFrames.Compose(Width, Height, image, matrix.ImageSize(moduleSize), left, top);
    }

    [Theory]
    [InlineData("https://play.example.net/join?lobby=QWZK")]
    [InlineData("QWZK")]
    [InlineData("Sala do João — ação, açúcar, Zoë, €")]
    [InlineData("房间 ABCD 🎲")]
    public void Text_survives_encode_render_and_decode(string text)
    {
        var decoded = new QrDecoder().Decode(FrameWith(text), Width, Height);
        Assert.Equal(text, decoded);
    }

    [Fact]
    public void A_frame_without_a_code_gives_null()
    {
        // The fixed seed keeps the noise the same from run to run, so a failure can be repeated.
        var random = new Random(7);
        var noise = new byte[Width * Height * 4];
        random.NextBytes(noise);
        var decoder = new QrDecoder();
        Assert.Null(decoder.Decode(noise, Width, Height));
        Assert.Null(decoder.Decode(new byte[Width * Height * 4], Width, Height));
    }

    [Fact]
    public void A_bottom_up_frame_decodes_with_the_flip_flag()
    {
        const string text = "https://play.example.net/join?lobby=BOTT";
        var flipped = QrFrames.FlipRows(FrameWith(text), Width, Height);
        Assert.Equal(text, new QrDecoder().Decode(flipped, Width, Height, flipVertically: true));
    }

    [Fact]
    public void Padded_rows_and_brightness_frames_decode_too()
    {
        const string text = "LUMA";
        var matrix = QrEncoder.Encode(text);
        const int moduleSize = 5;
        var side = matrix.ImageSize(moduleSize);
        var rgba = matrix.ToRgba(moduleSize);
        // Thirteen spare bytes per row make the stride differ from the width; a decoder that
        // ignored it would see each row shifted further.
        var stride = side + 13;
        var luma = new byte[stride * side];
        // The first channel of each RGBA pixel serves as its brightness, and the padding bytes
        // stay zero.
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++) luma[y * stride + x] = rgba[(y * side + x) * 4];

        var decoder = new QrDecoder();
        Assert.Equal(text, decoder.Decode(luma, side, side, QrPixelFormat.Luminance8, stride));
        Assert.Equal(text, decoder.Decode(rgba, side, side));
    }

    [Fact]
    public void The_decoder_refuses_a_buffer_smaller_than_the_frame()
    {
        var decoder = new QrDecoder();
        // A 10 by 10 RGBA frame needs 400 bytes; 100 would do only at one byte per pixel.
        Assert.Throws<ArgumentException>(() => decoder.Decode(new byte[100], 10, 10));
        // The buffer is big enough here, but a row takes 40 bytes, so a stride of 20 is out of
        // range.
        Assert.Throws<ArgumentOutOfRangeException>(() => decoder.Decode(new byte[400], 10, 10, stride: 20));
        Assert.Throws<ArgumentOutOfRangeException>(() => decoder.Decode(new byte[400], 0, 10));
    }

    [Fact]
    public void The_matrix_has_the_code_alone_with_its_finder_patterns_in_three_corners()
    {
        var matrix = QrEncoder.Encode("ABCD");
        // 21 modules is the smallest standard QR size, which shows that the matrix includes no
        // quiet zone.
        Assert.Equal(21, matrix.Size);
        foreach (var (x, y) in new[] { (0, 0), (20, 0), (0, 20) })
        {
            Assert.True(matrix[x, y]);
            // A finder is seven modules wide, so its centre lies three in from the corner: 3 on
            // the near side, 20 - 3 = 17 on the far side.
            Assert.True(matrix[x == 0 ? 3 : 17, y == 0 ? 3 : 17]); // centre of the finder
        }
        Assert.False(matrix[7, 7]); // separator of the top-left finder
        var copy = matrix.ToArray();
        Assert.Equal(matrix[20, 0], copy[20, 0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => matrix[21, 0]);
    }

    [Fact]
    public void An_image_of_a_fixed_size_holds_the_code_centred_at_a_whole_module_size()
    {
        var matrix = QrEncoder.Encode("https://play.example.net/join?lobby=FITS");
        var image = matrix.ToRgbaFitted(256, 256);
        Assert.Equal(256 * 256 * 4, image.Length);
        // Integer division gives whole pixels per module, and the rest becomes margin. A 29-module
        // code, for example, gets 8 pixels each, 232 in all, with a margin of 12.
        var moduleSize = 256 / matrix.Size;
        var margin = (256 - matrix.Size * moduleSize) / 2;
        Assert.Equal(0, image[(margin * 256 + margin) * 4]);        // top-left module is dark
        Assert.Equal(255, image[((margin - 1) * 256 + margin) * 4]); // just above it is light
        var frame = QrFrames.Compose(Width, Height, image, 256, 500, 200, background: 255);
        Assert.Equal("https://play.example.net/join?lobby=FITS", new QrDecoder().Decode(frame, Width, Height));
        // Twenty pixels cannot give even the smallest code, 21 modules wide, one pixel per module.
        Assert.Throws<ArgumentOutOfRangeException>(() => matrix.ToRgbaFitted(20, 20));
    }

    [Fact]
    public void Text_too_long_for_a_code_is_refused_with_a_clear_error()
    {
        // Lowercase text needs byte mode, where the largest QR code holds 2953 bytes, so 5000
        // cannot fit at any size.
        var e = Assert.Throws<ArgumentException>(() => QrEncoder.Encode(new string('x', 5000)));
        Assert.Contains("too long", e.Message);
    }
}
