namespace Gemfall.Engine;

/// <summary>A field value that Instantiate copies itself, remapping the references it holds (a button's click list).</summary>
internal interface IRemappable
{
    object CloneWith(Cloner.Remap remap);
}
