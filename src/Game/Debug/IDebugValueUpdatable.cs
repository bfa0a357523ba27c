namespace Debugs
{
    /// <summary>A widget bound to a value: pulls the bound value into its control.</summary>
    public interface IDebugValueUpdatable
    {
        /// <summary>Pulls the getter's value; with force the setter is called even when nothing changed.</summary>
        void UpdateValue(bool isForceUpdate);
    }
}
