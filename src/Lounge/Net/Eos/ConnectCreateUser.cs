/*
 * Asks the Connect interface to create a user for a continuance token and waits for the answer in
 * the record's field. ConnectLogin runs Begin inline after a login answers InvalidUser, while
 * CreateUser starts the same wait as a routine on the manager. The request goes out when Begin is
 * called, not when the wait first runs.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Eos.Sdk.Connect;
namespace Lounge.Net.Eos;

/// <summary>One Connect user creation from a continuance token, and its wait.</summary>
public sealed class ConnectCreateUser
{
    private const string Step = "ConnectCreateUser.CreateUser";

    public CreateUserCallbackInfo? createUserCallbackInfo;

    public static Routine? CreateUser(ContinuanceToken? continuanceToken, float timeout, out ConnectCreateUser connectCreateUser) =>
        EosSteps.Start(Step, Begin(continuanceToken, timeout, out connectCreateUser));

    internal static IEnumerator? Begin(ContinuanceToken? continuanceToken, float timeout, out ConnectCreateUser connectCreateUser)
    {
        var record = connectCreateUser = new ConnectCreateUser();
        if (ZelkEOS.GetCachedConnectInterface() is not { } connect)
        {
            EosSteps.LogNoInterface(Step, "Connect");
            // The record's answer stays null here, which ConnectLogin turns into UnexpectedError.
            return null;
        }
        connect.CreateUser(new CreateUserOptions { ContinuanceToken = continuanceToken }, info => record.createUserCallbackInfo = info);
        return EosSteps.WaitForAnswer(
            () => record.createUserCallbackInfo is not null, () => record.createUserCallbackInfo = new CreateUserCallbackInfo(Result.TimedOut, null), EosSteps.Deadline(timeout));
    }
}
