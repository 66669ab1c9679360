namespace Engine;

/// <summary>
/// Something a routine can wait on: an HTTP request, an asynchronous scene load, another routine.
/// Routines poll <see cref="IsDone"/> once per frame and resume in the first frame it is true.
/// </summary>
public interface IWaitable
{
    bool IsDone { get; }
}
