using Pelvrin.Platform;
using Pelvrin.Platform.Ui;

/// <summary>Keeps the label on its object showing a value that changes elsewhere (a balance, a price the store sends later).</summary>
public sealed class LiveLabel : Component
{
    private Label? _label;

    public Func<string> Source { get; set; } = () => "";

    protected override void Awake() => _label = GetComponent<Label>();

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>Shows the value now, also on an object not yet shown.</summary>
    public void Refresh()
    {
        _label ??= GetComponent<Label>();
        if (_label != null) _label.Text = Source();
    }
}
