using Lumaze.Tests.Shared;

namespace DQ_Tool.Tests.TestSupport;

/// <summary>Base of the toolkit's tests that run a host: see <see cref="HostTest"/>.</summary>
public abstract class ToolkitTest : HostTest
{
}
