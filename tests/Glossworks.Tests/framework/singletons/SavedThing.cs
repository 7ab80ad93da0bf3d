/*
 * Concrete CustomSaveLoadBehaviour that adds nothing, for testing the inherited naming.
 */
using Glossworks.Engine;

namespace Glossworks.Tests.framework.singletons;

public sealed class SavedThing : CustomSaveLoadBehaviour
{
}
