/*
 * Writes the counter's number as culture-independent digits to whichever sign targets are set,
 * once on waking and then on each CountChanged while enabled.
 */
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Assets.Source.UI;

/// <summary>Writes the queue count on the sign.</summary>
public class QueueLenghtDisplay : Behaviour
{
    internal Text? _text;
    internal WorldLabel? _label;
    private QueueCounter? _counter;

    /// <summary>
    /// Either target is enough: the check receives null only when both are unset.
    /// </summary>
    protected override void OnValidate() => Require(_text ?? (object?)_label, "_text");

    protected override void Awake()
    {
        _counter = GetComponent<QueueCounter>();
        Show();
    }

    protected override void OnEnable()
    {
        // Retries the lookup if Awake found no counter; without one, nothing is subscribed and the
        // sign's text stays untouched.
        _counter ??= GetComponent<QueueCounter>();
        if (_counter is not null) _counter.CountChanged += Show;
    }

    protected override void OnDisable()
    {
        if (_counter is not null) _counter.CountChanged -= Show;
    }

    private void Show()
    {
        if (_counter is null) return;
        var text = _counter.Count.ToString(CultureInfo.InvariantCulture);
        if (_text is not null) _text.Value = text;
        if (_label is not null) _label.Text = text;
    }
}
