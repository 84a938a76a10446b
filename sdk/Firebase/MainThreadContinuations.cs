using Engine.Core;

namespace Sdk.Firebase;

/// <summary>Hands the end of a platform task to the main thread, where the frame loop delivers
/// it at its completion step, in arrival order.</summary>
public static class MainThreadContinuations
{
    public static void ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        World.Current.Deliver(task, continuation);
    }

    public static void ContinueWithOnMainThread(this Task task, Action<Task> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        World.Current.Deliver(task.ContinueWith(static _ => true, TaskScheduler.Default), _ => continuation(task));
    }
}
