using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>The bridge receiver: the persistent component the host calls back by name.</summary>
public partial class ADControlInterface : Component
{
}
