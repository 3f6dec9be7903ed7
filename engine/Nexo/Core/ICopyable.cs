namespace Nexo;

/// <summary>
/// A value held by a component that knows how to copy itself when its node tree is copied,
/// mapping references into the source tree onto the copy (events with listeners, for example).
/// </summary>
public interface ICopyable
{
    object CopyFor(NodeCopyMap map);
}
