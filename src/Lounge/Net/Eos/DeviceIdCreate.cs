using System.Collections;
using Lounge.Engine;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Eos.Sdk.Connect;
namespace Lounge.Net.Eos;

/// <summary>The creation of this device's identity, waited for without a time-out.</summary>
public sealed class DeviceIdCreate
{
    public const string DeviceModelFormat = "{0} {1} {2} {3}";
    private const string Step = "DeviceIdCreate.Create";

    public CreateDeviceIdCallbackInfo? createDeviceIdCallbackInfo;

    public static Routine? Create(out DeviceIdCreate deviceIdCreate) => EosSteps.Start(Step, Begin(out deviceIdCreate));

    internal static IEnumerator? Begin(out DeviceIdCreate deviceIdCreate)
    {
        var record = deviceIdCreate = new DeviceIdCreate();
        if (ZelkEOS.GetCachedConnectInterface() is not { } connect)
        {
            EosSteps.LogNoInterface(Step, "Connect");
            return null;
        }
        connect.CreateDeviceId(new CreateDeviceIdOptions { DeviceModel = DeviceModel() }, info => record.createDeviceIdCallbackInfo = info);
        return record.Wait();
    }

    /// <summary>Model, name, kind and operating system of the device, cut to what the service takes.</summary>
    internal static string DeviceModel()
    {
        var facts = DeviceRuntime.CurrentOrThrow.Facts;
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, DeviceModelFormat, facts.Model, facts.Name, facts.Kind, facts.OperatingSystem);
        // A long system description must not make every creation fail: the service refuses more than its maximum.
        return text.Length <= ConnectInterface.MaxDeviceModelLength ? text : text[..ConnectInterface.MaxDeviceModelLength];
    }

    private IEnumerator Wait()
    {
        while (createDeviceIdCallbackInfo is null) yield return null;
    }
}
