/*
 * Selects the test by which the scheduler resumes a task.
 */
namespace AddonCourier.Engine.Tasks;

internal enum WaitKind
{
    /// <summary>
    /// Must stay zero: a default Wait means one frame.
    /// </summary>
    NextFrame,
    Seconds,
    Until,
    While,
    Task,
}
