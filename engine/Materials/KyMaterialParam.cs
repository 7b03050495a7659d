using Ky.Engine.Frame;
using Ky.Engine.Values;

namespace Ky.Engine.Materials;

/// <summary>
/// Describes one parameter of a library material for authoring tools; <see cref="info"/> turns it into
/// the description the library configuration holds. Nothing at run time uses it.
/// </summary>
public sealed partial class KyMaterialParam : MonoObject
{
    public string? uuid;

    public TypedParam.Type type;

    public string? text;

    public Value value = new();

    public KyMaterialParamInfo.Ctrl ctrl;

    public Value ctrlMin = new();

    public Value ctrlMax = new();

    public PropertyList<Value> ctrlList = new();

    /// <summary>A new description with this component's settings, each value taken from the slot of <see cref="type"/>.</summary>
    public KyMaterialParamInfo info
    {
        get
        {
            var description = new KyMaterialParamInfo
            {
                uuid = uuid,
                text = text,
                type = type,
                ctrl = ctrl,
                value = value.GetValue(type),
                ctrlMin = ctrlMin.GetValue(type),
                ctrlMax = ctrlMax.GetValue(type),
            };
            foreach (Value choice in ctrlList.list)
            {
                description.ctrlList.Add(choice.GetValue(type));
            }

            return description;
        }
    }
}
