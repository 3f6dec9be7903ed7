using Lumaze.Tests.Shared;

namespace DQ.MZ.Tests.TestSupport;

/// <summary>Base of the game's tests that run a host: see <see cref="HostTest"/>.</summary>
public abstract class GameTest : HostTest
{
}
