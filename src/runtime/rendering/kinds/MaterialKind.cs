/*
 * Turns a JSON object into one material, and offers a few ready-made ones by name. Load finds the
 * shader first and makes the material from it, then walks the object's entries, passing all but
 * the shader and queue to SetProperty. That method picks the setter by what the shader's defaults
 * hold under the name.
 */
using System.Text.Json;

namespace Lanes.Runtime;

/// <summary>Reads <c>{ "shader": "Lit", "queue": 2001, "_Color": "#c84" }</c>. The shader must declare each property.</summary>
internal sealed class MaterialKind : AssetKind
{
    public override string[] Suffixes => [".material.json"];

    /// <summary>
    /// Each entry is a function, so listing the names makes no material. Smoke and Spark share the
    /// one Texture.Spot.
    /// </summary>
    public override IEnumerable<(string Name, Func<Asset> Make)> BuiltIns =>
        [
            ("Default", () => Material.Default),
            ("Lit", () => new Material(Shader.BuiltIn("Lit"))),
            ("FlatShadow", () => new Material(Shader.BuiltIn("FlatShadow"))),
            ("Smoke", () => new Material(Shader.BuiltIn("Unlit")) { MainTexture = Texture.Spot }),
            ("Spark", () => new Material(Shader.BuiltIn("Glow")) { MainTexture = Texture.Spot }),
        ];

    public override IEnumerable<Asset> Load(AssetSource source)
    {
        if (!source.Json.TryGetProperty("shader", out JsonElement shader))
            throw source.Error("shader: a material must name one");
        // Made before the loop, so "shader" may stand anywhere in the object: SetProperty needs
        // the shader's defaults to check names.
        var material = new Material(source.Read<Shader>(shader, "shader"));
        foreach (JsonProperty entry in source.Json.EnumerateObject())
        {
            if (entry.Name == "queue")
                material.Queue = source.Read<int>(entry.Value, entry.Name);
            else if (entry.Name != "shader")
                SetProperty(material, source, entry.Name, entry.Value);
        }
        return [material];
    }

    private static void SetProperty(Material material, AssetSource source, string name, JsonElement value)
    {
        // Textures are looked up first. Among vectors the JSON type decides: 0.5 is set as a
        // float, "#c84" is read as a colour.
        if (material.Shader.Defaults.Textures.ContainsKey(name))
            material.SetTexture(name, source.Read<Texture>(value, name));
        else if (!material.Shader.Defaults.Vectors.ContainsKey(name))
            throw source.Error($"{name}: the shader \"{material.Shader.Name}\" has no such value");
        else if (value.ValueKind == JsonValueKind.Number)
            material.SetFloat(name, value.GetSingle());
        else
            material.SetColor(name, source.Read<Color>(value, name));
    }
}
