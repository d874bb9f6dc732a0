using System.Numerics;

namespace Platform.PostProcessing;

/// <summary>The shader and the property values a full-screen draw uses.</summary>
public sealed class PropertySheet
{
    internal PropertySheet(string shaderName) => this.shaderName = shaderName;

    public string shaderName { get; }

    public PropertyBlock properties { get; } = new();

    /// <summary>Values set on a sheet, read by the draw that uses it.</summary>
    public sealed class PropertyBlock
    {
        internal readonly Dictionary<string, Vector4> Vectors = new();
        internal readonly Dictionary<string, float> Floats = new();

        public void SetVector(string name, Vector4 value) => Vectors[name] = value;

        public void SetFloat(string name, float value) => Floats[name] = value;

        public Vector4 GetVector(string name) => Vectors.TryGetValue(name, out var v) ? v : default;

        public float GetFloat(string name) => Floats.TryGetValue(name, out var f) ? f : 0f;

        public void Clear()
        {
            Vectors.Clear();
            Floats.Clear();
        }
    }
}
