using System.Collections;
using Platform.Diagnostics;
using Platform.Scenes;
using Platform.Timing;

namespace Platform.Routines;

/// <summary>
/// A routine resumed once per frame: a C# iterator owned by the behaviour that started it. It may
/// yield null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, another
/// iterator (run nested, its first step at once), another <see cref="Routine"/>, a <see cref="Task"/>
/// or any <see cref="IYieldInstruction"/>. Any other value waits one frame. A yield never resumes in the
/// frame it was made in. Routines can be yielded too: the waiter resumes after this one ends.
/// </summary>
public sealed class Routine : IYieldInstruction
{
    // A routine that runs this many steps without waiting is taken to be stuck.
    private const int MaxStepsWithoutWait = 100_000;

    private readonly Stack<IEnumerator> _stack = new();
    private int _resumeFrame;
    private double _scaledUntil = double.NegativeInfinity;
    private double _realUntil = double.NegativeInfinity;
    private IYieldInstruction? _waitOn;
    private Task? _task;
    private bool _endOfFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
        IsRunning = true;
    }

    /// <summary>The behaviour the routine belongs to.</summary>
    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; }

    bool IYieldInstruction.KeepWaiting => IsRunning;

    /// <summary>True while it waits for the end of a frame; such a routine resumes only in the end-of-frame pass.</summary>
    internal bool WaitsForEndOfFrame => IsRunning && _endOfFrame;

    internal bool IsDue()
    {
        if (!IsRunning || _endOfFrame || Time.FrameCount < _resumeFrame)
        {
            return false;
        }

        if (Time.ElapsedPrecise < _scaledUntil || Time.RealtimePrecise < _realUntil)
        {
            return false;
        }

        if (_task is not null)
        {
            return _task.IsCompleted;
        }

        if (_waitOn is not null)
        {
            try
            {
                return !_waitOn.KeepWaiting;
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"routine of {Owner.GetType().Name} on '{Lifecycle.PathOf(Owner)}': wait condition");
                Stop();
                return false;
            }
        }

        return true;
    }

    /// <summary>Runs the routine up to its next wait (or its end).</summary>
    internal void Advance()
    {
        _waitOn = null;
        _task = null;
        _endOfFrame = false;
        _scaledUntil = double.NegativeInfinity;
        _realUntil = double.NegativeInfinity;
        for (int steps = 0; IsRunning; steps++)
        {
            if (steps >= MaxStepsWithoutWait)
            {
                Log.Error($"routine of {Owner.GetType().Name} on '{Lifecycle.PathOf(Owner)}' ran {MaxStepsWithoutWait} steps without waiting and was stopped");
                Stop();
                return;
            }

            IEnumerator top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"routine of {Owner.GetType().Name} on '{Lifecycle.PathOf(Owner)}'");
                Stop();
                return;
            }

            if (!moved)
            {
                _stack.Pop();
                (top as IDisposable)?.Dispose();
                if (_stack.Count == 0)
                {
                    Finish();
                    return;
                }

                continue; // the waiting parent goes on at once
            }

            _resumeFrame = Time.FrameCount + 1;
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    _scaledUntil = Time.ElapsedPrecise + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    _realUntil = Time.RealtimePrecise + w.Seconds;
                    return;
                case Task t:
                    _task = t;
                    return;
                case WaitForEndOfFrame:
                    _endOfFrame = true;
                    return;
                case IYieldInstruction wait:
                    _waitOn = wait;
                    return;
                default:
                    return;
            }
        }
    }

    /// <summary>Ends the routine without running more of it; its iterators' finally blocks run.</summary>
    internal void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        while (_stack.Count > 0)
        {
            try
            {
                (_stack.Pop() as IDisposable)?.Dispose();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "stopping a routine");
            }
        }

        Owner.ForgetRoutine(this);
    }

    private void Finish()
    {
        IsRunning = false;
        Owner.ForgetRoutine(this);
    }
}
