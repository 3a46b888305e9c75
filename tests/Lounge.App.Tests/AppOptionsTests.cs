/*
 * Pins down AppOptions.Parse, which takes an argument array and returns an options and error pair.
 * The theories feed it command lines through Split and check that a good line gives options with a
 * null error, and a bad line gives a one-line error with null options. Further tests fix the
 * online-service defaults for host and phone, and the limits on a link. Arguments that are empty
 * or hold a space go to Parse as ready-made arrays, because Split cannot express them.
 */
namespace Lounge.App.Tests;

public sealed class AppOptionsTests
{
    [Theory]
    [InlineData("", false, 1, false, null, null, "host")]
    [InlineData("--phone", true, 1, false, null, null, "phone-1")]
    [InlineData("--phone --phone-slot 3", true, 3, false, null, null, "phone-3")]
    [InlineData("--phone-slot 2 --phone", true, 2, false, null, null, "phone-2")]
    [InlineData("--headless --frames 120", false, 1, true, 120, null, "host")]
    [InlineData("--frames 5", false, 1, false, 5, null, "host")]
    [InlineData("--phone --headless --frames 1 --data-dir /tmp/x", true, 1, true, 1, "/tmp/x", "phone-1")]
    [InlineData("--data-dir relative/dir", false, 1, false, null, "relative/dir", "host")]
    public void Valid_command_lines_choose_the_device_and_run(string line, bool phone, int slot, bool headless, int? frames, string? dataDir, string deviceName)
    {
        // The slot is 1 unless given, and the device name is "host" without --phone, else "phone-"
        // plus the slot. Order must not matter: "--phone-slot 2 --phone" gives phone-2, so the
        // rule that a slot needs --phone can only be judged once the whole line is read.
        var (options, error) = AppOptions.Parse(Split(line));

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal((phone, slot, headless, frames, dataDir, deviceName),
            (options.Phone, options.PhoneSlot, options.Headless, options.Frames, options.DataDir, options.DeviceName));
        Assert.False(options.ShowHelp);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--phone --help --bogus")]
    public void Help_wins_over_everything_after_it(string line)
    {
        // In "--phone --help --bogus" the unknown option comes after --help and must not be
        // reported, although "--bogus" alone is an error.
        var (options, error) = AppOptions.Parse(Split(line));

        Assert.Null(error);
        Assert.True(options!.ShowHelp);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("phone", "unknown option 'phone'")]
    [InlineData("-phone", "unknown option '-phone'")]
    [InlineData("--frames=10", "unknown option '--frames=10'")]
    [InlineData("--frames", "--frames needs a whole number of 1 or more")]
    [InlineData("--frames 0", "--frames needs a whole number of 1 or more, not '0'")]
    [InlineData("--frames -3", "--frames needs a whole number of 1 or more")]
    [InlineData("--frames ten", "--frames needs a whole number of 1 or more, not 'ten'")]
    [InlineData("--frames 1.5", "--frames needs a whole number of 1 or more, not '1.5'")]
    [InlineData("--frames 99999999999", "--frames needs a whole number of 1 or more, not '99999999999'")]
    [InlineData("--phone --phone-slot", "--phone-slot needs a whole number of 1 or more")]
    [InlineData("--phone --phone-slot 0", "--phone-slot needs a whole number of 1 or more, not '0'")]
    [InlineData("--phone-slot 2", "--phone-slot needs --phone")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--unpaced --frames 3", "--unpaced needs --headless")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--data-dir --phone", "--data-dir needs a folder")]
    [InlineData("--frames 1 --frames 2", "option --frames is given twice")]
    [InlineData("--phone --phone", "option --phone is given twice")]
    [InlineData("--eos-port", "--eos-port needs a port number from 0 to 65535")]
    [InlineData("--eos-port 65536", "--eos-port needs a port number from 0 to 65535, not '65536'")]
    [InlineData("--eos-port -1", "--eos-port needs a port number from 0 to 65535")]
    [InlineData("--eos-bind somewhere", "--eos-bind needs an IP address such as 127.0.0.1 or 0.0.0.0, not 'somewhere'")]
    [InlineData("--eos-bind 0.0.0.0 --phone", "--eos-bind is for the host")]
    [InlineData("--eos-address 127.0.0.1", "--eos-address needs --phone")]
    [InlineData("--phone --eos-address bad/host", "--eos-address needs a host name or IP address, not 'bad/host'")]
    [InlineData("--phone --eos-port 0", "--eos-port 0 is for the host")]
    [InlineData("--link ABCD", "--link needs --phone")]
    [InlineData("--phone --link", "--link needs a link of 1 to 4096 characters")]
    [InlineData("--phone --link --headless", "--link needs a link")]
    public void Bad_command_lines_give_one_clear_error(string line, string expected)
    {
        var (options, error) = AppOptions.Parse(Split(line));

        Assert.Null(options);
        Assert.NotNull(error);
        // Only the start is compared, so a row may leave out the end of a message. The last row
        // expects "--link needs a link", which also begins the longer text about 1 to 4096
        // characters.
        Assert.StartsWith(expected, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void The_online_services_are_served_on_loopback_at_8015_unless_the_command_line_says_otherwise()
    {
        // An empty argument list is a valid host run, so it shows the defaults with nothing
        // overridden.
        var host = AppOptions.Parse([]).Options!;
        Assert.Equal((System.Net.IPAddress.Loopback, 8015), (host.EosBind, host.EosPort));
        var wide = AppOptions.Parse(Split("--eos-bind 0.0.0.0 --eos-port 9000")).Options!;
        Assert.Equal((System.Net.IPAddress.Any, 9000), (wide.EosBind, wide.EosPort));

        var phone = AppOptions.Parse(Split("--phone")).Options!;
        Assert.Equal(("127.0.0.1", 8015), (phone.EosAddress, phone.EosPort));
        // The phone's address stays text, unlike the host's bind address: a host name such as
        // living-room-tv is accepted as it stands.
        var remote = AppOptions.Parse(Split("--phone --eos-address living-room-tv --eos-port 9000")).Options!;
        Assert.Equal(("living-room-tv", 9000), (remote.EosAddress, remote.EosPort));
    }

    [Theory]
    [InlineData("kumbara://join?lobby=ABCD", true)]
    [InlineData("ABCD", true)]
    [InlineData("", false)]
    [InlineData("two words", false)]
    [InlineData("line\nbreak", false)]
    public void A_phone_takes_one_link_text_without_spaces_or_control_characters(string link, bool taken)
    {
        // The array is built by hand because Split would drop the empty link and cut "two words"
        // into two arguments.
        var (options, error) = AppOptions.Parse(["--phone", "--link", link]);

        // A refused link leaves options null, so the null-conditional read gives null and one
        // assertion covers both outcomes.
        Assert.Equal(taken ? link : null, options?.Link);
        Assert.Equal(taken, error is null);
        // This does not depend on the row: a link one character over MaxLinkLength must be refused
        // even though each of its characters is allowed.
        Assert.Null(AppOptions.Parse(["--phone", "--link", new string('a', AppOptions.MaxLinkLength + 1)]).Options);
    }

    [Fact]
    public void A_data_folder_with_spaces_stays_one_argument()
    {
        var (options, _) = AppOptions.Parse(["--data-dir", "/tmp/my data"]);

        Assert.Equal("/tmp/my data", options!.DataDir);
    }

    /// <summary>
    /// Removing empty entries turns the "" row into no arguments at all instead of one empty
    /// argument. There is no quoting, so an argument with a space cannot be written in a row.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
