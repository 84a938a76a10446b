namespace Sdk.Mediation;

/// <summary>Actions due at a time of the real clock, run in due order (then in order of scheduling).</summary>
internal sealed class TimedJobs
{
    private readonly List<(double Due, long Seq, Action Action)> _jobs = new();
    private long _seq;

    public int Count => _jobs.Count;

    public void At(double due, Action action)
    {
        var job = (due, ++_seq, action);
        int i = _jobs.Count;
        while (i > 0 && (_jobs[i - 1].Due > due)) i--;
        _jobs.Insert(i, job);
    }

    /// <summary>Runs every job due by <paramref name="now"/>, also those that running jobs add.</summary>
    public void RunDue(double now, Action<Exception> onFailure)
    {
        while (_jobs.Count > 0 && _jobs[0].Due <= now + 1e-9)
        {
            var job = _jobs[0];
            _jobs.RemoveAt(0);
            try { job.Action(); }
            catch (Exception ex) { onFailure(ex); }
        }
    }
}
