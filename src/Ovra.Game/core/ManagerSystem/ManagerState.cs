/*
 * Phases shared by the root and its managers; a Destroyed root may initialize again, an Error one
 * may not.
 */
namespace Ovra.Core.ManagerSystem;

public enum ManagerState
{
    Uninitialized = 0,
    Initializing = 1,
    Initialized = 2,
    Destroying = 3,
    Destroyed = 4,
    Error = 5,
}
