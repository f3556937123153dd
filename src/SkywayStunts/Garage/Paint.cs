using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.UI;
using SkywayStunts.Progress;

namespace SkywayStunts.Garage;

/// <summary>One paintable section of a car: its renderers and, parallel to them, the material slot of each to paint.</summary>
public sealed class Array2D
{
    public MeshRenderer?[] pickerRenderer = [];
    public int[] _materialNumbers = [];
}

/// <summary>
/// Paints the chosen section of a car model (body, rims …) with the picker's colour as it
/// changes. The section buttons choose a section without changing any colour.
/// </summary>
public sealed class ColorPickerTester : Component
{
    public Array2D[] colorSections = [];
    public ColorPicker? picker;
    public MeshRenderer?[] currentRenderes = [];
    public int[] currentMatNumber = [];
    /// <summary>Marks of the section buttons, by section: the chosen one is shown.</summary>
    public GameObject?[] sectionMarks = [];

    protected override void Start()
    {
        ColorSectionNumber(0);
        if (picker == null) return;
        if (SlotMaterial(0) is { } m) picker.Color = m.Color; // the hex field, already listening, stores it
        picker.ColorChanged += Paint;
    }

    protected override void OnDestroy()
    {
        if (picker != null) picker.ColorChanged -= Paint;
    }

    /// <summary>Chooses section <paramref name="num"/> for painting; the picker's colour stays.</summary>
    public void ColorSectionNumber(int num)
    {
        if ((uint)num >= (uint)colorSections.Length) return;
        currentRenderes = colorSections[num].pickerRenderer;
        currentMatNumber = colorSections[num]._materialNumbers;
        for (int i = 0; i < sectionMarks.Length; i++) sectionMarks[i]?.SetActive(i == num);
    }

    private void Paint(Color c)
    {
        for (int i = 0; i < currentRenderes.Length; i++)
            if (SlotMaterial(i) is { } m) m.Color = c;
    }

    private Material? SlotMaterial(int i)
    {
        if ((uint)i >= (uint)currentRenderes.Length || (uint)i >= (uint)currentMatNumber.Length) return null;
        var r = currentRenderes[i];
        int slot = currentMatNumber[i];
        return r != null && (uint)slot < (uint)r.Materials.Length ? r.Materials[slot] : null;
    }
}

/// <summary>
/// The paint picker's hex field, on the input field's own object: shows the picker's colour as
/// text and stores it as the shown car's "CarColor"n; a typed colour, when editing ends, moves the
/// picker (which paints and stores through the usual path).
/// </summary>
public sealed class HexColorField : Component
{
    public ColorPicker? ColorPicker;
    public bool displayAlpha;
    /// <summary>The car view whose shown car the colour is stored for.</summary>
    public IGarageMenu? menu;

    private InputField? _field;

    protected override void Awake()
    {
        // Listening from the first activation, so the painter's start-up colour is stored too.
        _field = GameObject.GetComponent<InputField>();
        if (_field != null) _field.EndEdit += UpdateColor;
        if (ColorPicker != null) ColorPicker.ColorChanged += UpdateHex;
    }

    protected override void OnDestroy()
    {
        if (_field != null) _field.EndEdit -= UpdateColor;
        if (ColorPicker != null) ColorPicker.ColorChanged -= UpdateHex;
    }

    /// <summary>Shows the colour's text and stores it for the shown car.</summary>
    public void UpdateHex(Color c)
    {
        var text = ColorText.Format(c, displayAlpha);
        _field?.SetTextWithoutNotify(text);
        int n = menu?.ShownCar ?? -1;
        if ((uint)n < Keys.UpgradeCarCount) Keys.CarColor(n).Set(GameObject.World.Store, text);
    }

    /// <summary>A typed text: a colour moves the picker; anything else is ignored with a debug line.</summary>
    public void UpdateColor(string newHex)
    {
        if (ColorText.TryParseField(newHex, out var c))
        {
            if (ColorPicker != null) ColorPicker.Color = c;
        }
        else Log.Debug(ColorText.WrongFormat);
    }
}

/// <summary>On the body of the player's car in a level: whenever enabled, paints it with the stored colour of the chosen car.</summary>
public sealed class CarColorChanger : Component
{
    protected override void OnEnable() => MaterialColor_Changer();

    public void MaterialColor_Changer()
    {
        var store = GameObject.World.Store;
        int v = Keys.Vehical.Get(store);
        if ((uint)v >= Keys.UpgradeCarCount) return; // no stored colour exists for other cars
        if (GameObject.GetComponent<MeshRenderer>()?.Material is { } body && ColorText.TryParseHtml(Keys.CarColor(v).Get(store), out var c))
            body.Color = c;
    }
}

/// <summary>Turns an object of the garage backdrop about its own vertical axis, <see cref="speed"/> degrees per 60 Hz frame.</summary>
public sealed class GarageRotator : Component
{
    public float speed = 0.3f;

    protected override void Update()
    {
        float degrees = speed * Time.UnscaledDeltaTime * 60f;
        Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, degrees * MathF.PI / 180f);
    }
}
