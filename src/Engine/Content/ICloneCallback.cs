using System.Numerics;
using System.Runtime.CompilerServices;

namespace Glossworks.Engine;

/// <summary>
/// A component that holds state outside its content members implements this to finish its copy. The
/// remap function turns a reference to an object of the original tree into its copy.
/// </summary>
public interface ICloneCallback
{
    void OnCloned(Component original, Func<object, object> remap);
}
