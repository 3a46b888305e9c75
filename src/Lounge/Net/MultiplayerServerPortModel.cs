/*
 * Pairs a port's name with its number, which is 0 until set.
 */
namespace Lounge.Net;

public sealed class MultiplayerServerPortModel
{
    public string? Name { get; set; }
    public int Num { get; set; }
}
