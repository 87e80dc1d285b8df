/*
 * Only a Pending call can be cancelled or start running.
 */
namespace Cubefall.Platform.Scheduling;

public enum ScheduledCallState
{
    Pending,
    Running,
    Completed,
    Cancelled,
}
