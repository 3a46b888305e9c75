using System.Text.Json;
using Lounge.Platform.Eos.Sdk;

namespace Lounge.Platform.Eos.Wire;

/// <summary>A reply as the platform hands it to the interface that asked: the result, the body, and the connection it came on.</summary>
internal readonly record struct EosAnswer(Result Result, JsonElement? Body, long Generation)
{
    public T? Read<T>() where T : class => EosWire.TryBody<T>(Body);
}
