using Engine;

/// <summary>The tag and layers the stage parts share, looked up by name in the project's layer table.</summary>
public static class InspectorData
{
    public static class Tag
    {
        public const string Water = "Water";
    }

    public static class Layer
    {
        public enum kLayer
        {
            Default = 0,
            Touchable = 1,
            CaptureWater = 2,
        }

        public static int Default => IndexOf(kLayer.Default);

        public static int Touchable => IndexOf(kLayer.Touchable);

        public static int BitTouchable => GetBitLayer(kLayer.Touchable);

        public static int BitCaptureWater => GetBitLayer(kLayer.CaptureWater);

        public static int GetBitLayer(kLayer layer) => 1 << (IndexOf(layer) & 31);

        static int IndexOf(kLayer layer) => LayerMask.NameToLayer(layer.ToString());
    }
}
