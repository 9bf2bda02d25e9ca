/*
 * Turns a method name into a delegate when it is scheduled and keeps it in a list with the clock
 * time at which it falls due. Tick copies the due entries into a second list, sorts them by due
 * time and then scheduling order, runs them, and only afterwards removes finished ones. Cancel
 * merely flags entries, so a callback can cancel others while Tick is working through the batch.
 */
namespace Rotfall.Platform.Core;

/// <summary>Delayed and repeating invocations of a component's method by name, run after Update when due.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Component Target;
        public required string Method;
        public required Action Call;
        public double Due;
        public float Rate;
        public long Order;
        public bool Cancelled;
    }

    private readonly Runtime _rt;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private long _order;

    public InvokeScheduler(Runtime rt) => _rt = rt;

    public void Schedule(Component target, string method, float delay, float rate)
    {
        var call = MethodLookup.BindParameterless(target, method);
        if (call == null)
        {
            _rt.Log.Warning($"{target.GetType().Name} on '{target.Name}' has no method '{method}' to invoke.");
            return;
        }
        _entries.Add(new Entry
        {
            Target = target, Method = method, Call = call, Due = _rt.Clock.Time + MathF.Max(delay, 0f), Rate = rate,
            Order = _order++,
        });
    }

    public void Cancel(Component target, string? method)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Target, target) && (method == null || e.Method == method)) e.Cancelled = true;
    }

    public bool IsInvoking(Component target, string? method) =>
        _entries.Any(e => !e.Cancelled && ReferenceEquals(e.Target, target) && (method == null || e.Method == method));

    public void Tick()
    {
        if (_entries.Count == 0) return;
        var now = _rt.Clock.Time;
        // Runs every frame while anything is scheduled, so the due list is reused rather than built anew.
        _due.Clear();
        foreach (var e in _entries)
            if (!e.Cancelled && e.Due <= now + 1e-6) _due.Add(e);
        if (_due.Count > 1) _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var e in _due)
        {
            // Checked again here because an earlier callback in this batch may have cancelled the
            // entry or destroyed its target.
            if (e.Cancelled || e.Target.IsDestroyed) continue;
            // Updated before the call, so a cancel made inside the callback sticks and a throwing
            // callback still advances. The next time counts from the old due time, which prevents
            // drift: due 1.0 with rate 0.5, run at 1.2, is next due at 1.5.
            if (e.Rate > 0) e.Due += e.Rate;
            else e.Cancelled = true;
            try
            {
                e.Call();
            }
            catch (Exception ex)
            {
                _rt.ReportException(ex, $"invoke {e.Method} of {e.Target}");
            }
        }
        _entries.RemoveAll(e => e.Cancelled || e.Target.IsDestroyed);
    }
}
