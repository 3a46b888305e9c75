using Lounge.Engine.Input;
using Lounge.Party.Players;
using Lounge.UI.Dialogs;
using Lounge.UI.Screens;

namespace Lounge.Tests.Screens.Phone;

public sealed class NicknameChangeTests
{
    private static CustomDialogModalScreen? OpenDialog(RoomDevice phone) =>
        phone.Run(() => ZelkScreenController.DoesInstanceExist()!.ActiveModalScreen as CustomDialogModalScreen);

    /// <summary>Types the name over the settings field's text and ends the edit with Enter.</summary>
    private static void Edit(PhoneRig rig, RoomDevice phone, string name)
    {
        var field = phone.Run(() => phone.Screens!.Configuration.NicknameInputField!);
        rig.Click(phone, phone.Run(() => field.RectTransform));
        phone.Run(() => field.Text = "");
        phone.Device.Runtime.Input.TypeText(name);
        rig.Harness.Frame();
        phone.Device.Runtime.Input.SetKey(Key.Enter, true);
        rig.Harness.Frame();
        phone.Device.Runtime.Input.SetKey(Key.Enter, false);
        rig.Harness.RunFrames(3);
    }

    [Fact]
    public void A_new_nickname_asks_first_keep_restores_the_old_one_and_change_reaches_the_host()
    {
        using var rig = new PhoneRig(seed: 2601);
        var phone = rig.AddPhone();
        rig.Join(phone, "Alice");
        rig.Click(phone, phone.Run(() => phone.Screens!.Main.ConfigurationToggle!.RectTransform));
        string OnHost() => rig.Host.Run(() => rig.Host.Registry.PlayersData.Values.Single().PlayerName);
        var field = phone.Run(() => phone.Screens!.Configuration.NicknameInputField!);

        // The same name ends the edit without a question.
        Edit(rig, phone, "Alice");
        Assert.Null(OpenDialog(phone));

        // A markup-looking name is shown as typed text, not read as a tag.
        Edit(rig, phone, "<b>Bob");
        var dialog = OpenDialog(phone);
        Assert.NotNull(dialog);
        Assert.Equal("Everyone in the room will see you as ‹b>Bob.", phone.Run(() => dialog!.Description!.Content));
        phone.Run(() => dialog!.ForceButtonClick(0));
        rig.Harness.RunFrames(5);
        Assert.Equal("Alice", phone.Run(() => field.Text));
        Assert.Equal("Alice", OnHost());

        Edit(rig, phone, "Bruno");
        phone.Run(() => OpenDialog(phone)!.ForceButtonClick(1));
        rig.Harness.RunUntilOrFail(() => OnHost() == "Bruno", "the new nickname on the host");
        Assert.Equal("Bruno", phone.Run(() => LocalPlayerProfileController.Instance!.PlayerName));

        // A name the profile refuses (too short) puts the stored one back in the field.
        Edit(rig, phone, "B");
        phone.Run(() => OpenDialog(phone)!.ForceButtonClick(1));
        rig.Harness.RunFrames(5);
        Assert.Equal("Bruno", phone.Run(() => field.Text));
        Assert.Equal("Bruno", OnHost());
    }
}
