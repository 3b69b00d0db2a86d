using Canopy.Engine.Core;
using Canopy.Engine.Input;

namespace Canopy.Engine.UI;

/// <summary>
/// The UI components of one object, found in one pass over its components: for each kind the
/// first that is not destroyed, as <see cref="SceneObject.GetComponent{T}"/> finds it (each kind
/// is sealed, so a type test is exact). A walk of the UI looks them up once per object instead of
/// once per kind and visitor.
/// </summary>
public readonly struct UIParts
{
    public UIParts(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            switch (c)
            {
                case UIRect r:
                    Rect ??= r;
                    break;
                case Button b:
                    Button ??= b;
                    break;
                case Image m:
                    Image ??= m;
                    break;
                case Slider s:
                    Slider ??= s;
                    break;
                case OnScreenKey k:
                    Key ??= k;
                    break;
                case Text t:
                    Text ??= t;
                    break;
            }
        }
    }

    public UIRect? Rect { get; }

    public Button? Button { get; }

    public Image? Image { get; }

    public Slider? Slider { get; }

    public OnScreenKey? Key { get; }

    public Text? Text { get; }
}
