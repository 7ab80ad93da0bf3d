using System.Text.Json;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>Runs the stand-in library's timed flows in real time; kept across scene loads.</summary>
public sealed class ServicesHost : Component
{
}
