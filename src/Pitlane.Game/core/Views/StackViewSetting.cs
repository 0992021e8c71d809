/*
 * Pairs a value with an on/off flag, both fixed at construction, for the view's optional punch and
 * jump animations.
 */
namespace Tarvo.IdleGame;

public abstract partial class StackView
{
    /// <summary>An optional setting: whether it applies, and its value.</summary>
    public class Setting<T>
    {
        private readonly bool _enabled;
        private readonly T _value;

        public Setting(bool enabled, T value)
        {
            _enabled = enabled;
            _value = value;
        }

        public bool Enabled => _enabled;
        /// <summary>
        /// Readable even when Enabled is false, so StackView.Add tests the flag first.
        /// </summary>
        public T Value => _value;
    }

    public sealed class FloatSetting : Setting<float>
    {
        public FloatSetting(bool enabled, float value) : base(enabled, value)
        {
        }
    }
}
