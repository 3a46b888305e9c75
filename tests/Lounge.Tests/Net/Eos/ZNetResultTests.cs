/*
 * Pins ZNetResultType to the SDK's Result, name by name and number by number, apart from eight
 * platform creation results that are left out on purpose. It then checks that ZNetResult carries a
 * service result over without changing its number, whether or not the number has a name.
 */
using Lounge.Net.Eos;
using Lounge.Platform.Eos.Sdk;
namespace Lounge.Tests.Net.Eos;

public sealed class ZNetResultTests
{
    [Fact]
    public void The_result_type_mirrors_the_service_results_name_for_name_and_value_for_value_but_the_eight_of_platform_creation()
    {
        var left = ZNetResult.PlatformCreationResults;
        Assert.Equal([8001, 17001, 17002, 23000, 23001, 23002, 23003, 23004], left.Select(r => (int)r));
        // Enum.GetValues sorts by number, so the two sequences line up whatever order the members
        // are declared in.
        var service = Enum.GetValues<Result>().Where(r => !left.Contains(r)).Select(r => (Enum.GetName(r), (int)r)).ToArray();
        var mirrored = Enum.GetValues<ZNetResultType>().Select(r => (Enum.GetName(r), (int)r)).ToArray();
        Assert.Equal(service, mirrored);
        Assert.Equal(Enum.GetValues<Result>().Length - 8, mirrored.Length);
        // The whole set, not only what the stand-in produces.
        Assert.True(mirrored.Length > 200, $"{mirrored.Length} results");
        // These numbers are written out, so a change made to both enums alike is noticed too.
        foreach (var (name, number) in new[] { ("AccessDenied", 5), ("AuthExpired", 1013), ("ConnectAuthExpired", 7002), ("LobbyInvalidLock", 9001), ("NetworkDisconnected", 41) })
            Assert.Equal(number, (int)Enum.Parse<ZNetResultType>(name));
    }

    [Theory]
    [InlineData(Result.Success, ZNetResultType.Success, 0)]
    [InlineData(Result.NoConnection, ZNetResultType.NoConnection, 1)]
    [InlineData(Result.InvalidUser, ZNetResultType.InvalidUser, 3)]
    [InlineData(Result.NotFound, ZNetResultType.NotFound, 18)]
    [InlineData(Result.TimedOut, ZNetResultType.TimedOut, 27)]
    [InlineData(Result.ServiceFailure, ZNetResultType.ServiceFailure, 35)]
    [InlineData(Result.UnexpectedError, ZNetResultType.UnexpectedError, int.MaxValue)]
    public void A_result_made_from_a_service_result_keeps_its_name_and_number(Result result, ZNetResultType expected, int number)
    {
        var made = new ZNetResult(result);
        Assert.Equal(expected, made.Value);
        Assert.Equal(number, (int)made.Value);
        Assert.Equal(result.ToString(), made.ToString());
    }

    [Fact]
    public void A_number_that_names_no_result_passes_through_and_no_internet_is_no_connection()
    {
        Assert.Equal(12345, (int)new ZNetResult((Result)12345).Value);
        // 23001 is one of the eight without a mirrored name; the number must survive all the same.
        Assert.Equal(23001, (int)new ZNetResult(Result.ConsoleInitCacheStorageSizeKBNotMultipleOf16).Value);
        Assert.Equal(ZNetResultType.NoConnection, ZNetResult.NoInternetConnection().Value);
        // Results compare by value, whichever of the two enums they were built from.
        Assert.Equal(new ZNetResult(ZNetResultType.NotFound), new ZNetResult(Result.NotFound));
    }
}
