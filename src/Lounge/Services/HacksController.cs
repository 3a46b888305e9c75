using Lounge.Framework.Core;
namespace Lounge.Services;

/// <summary>An empty controller of the first scene: it only registers as its type's singleton.</summary>
public sealed class HacksController : SingletonBehaviour<HacksController>
{
}
