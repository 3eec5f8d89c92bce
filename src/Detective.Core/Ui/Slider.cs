namespace Detective.Ui;

/// <summary>A value between <see cref="Min"/> and <see cref="Max"/> set by dragging.</summary>
public class Slider : Node
{
    private float _value;

    public Slider(string name = "", float min = 0f, float max = 1f)
        : base(name)
    {
        Min = min;
        Max = max;
        _value = min;
    }

    public float Min { get; set => Set(ref field, value); }

    public float Max { get; set => Set(ref field, value); }

    public bool Interactable { get; set => Set(ref field, value); } = true;

    public float Value
    {
        get => _value;
        set => Set(ref _value, Math.Clamp(value, Min, Max));
    }

    public event Action<float>? ValueChanged;

    /// <summary>Sets the value as the player's drag does, raising <see cref="ValueChanged"/> on a change.</summary>
    public void SetValue(float value)
    {
        var before = _value;
        Value = value;
        if (_value != before)
        {
            ValueChanged?.Invoke(_value);
        }
    }
}
