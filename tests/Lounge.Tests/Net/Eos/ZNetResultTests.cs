using Lounge.Net.Eos;
using Lounge.Platform.Eos;

namespace Lounge.Tests.Net.Eos;

public sealed class ZNetResultTests
{
    [Fact]
    public void The_result_type_mirrors_the_service_results_name_for_name_and_value_for_value()
    {
        var service = Enum.GetValues<Result>().Select(r => (Enum.GetName(r), (int)r)).ToArray();
        var mirrored = Enum.GetValues<ZNetResultType>().Select(r => (Enum.GetName(r), (int)r)).ToArray();
        Assert.Equal(service, mirrored);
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
        Assert.Equal(ZNetResultType.NoConnection, ZNetResult.NoInternetConnection().Value);
        Assert.Equal(new ZNetResult(ZNetResultType.NotFound), new ZNetResult(Result.NotFound));
    }
}
