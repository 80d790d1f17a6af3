/*
 * Describes an ad request as an object that callers cannot change once built. Its properties have
 * private init setters, which the nested Builder can reach, so a slot with non-default values
 * comes from chaining the setters and calling Build. AdNative records the slot and passes it to
 * the ads it creates.
 */
namespace Qinghe.Game.StandIns;

public enum AdOrientation { Vertical, Horizontal }

/// <summary>One ad request of the in-window network: which slot, what sizes, what extras.</summary>
public sealed class AdSlot
{
    public string CodeId { get; private init; } = "";
    public bool SupportDeepLink { get; private init; }
    public int ImageAcceptedWidth { get; private init; }
    public int ImageAcceptedHeight { get; private init; }
    public float ExpressViewAcceptedWidth { get; private init; }
    public float ExpressViewAcceptedHeight { get; private init; }
    public int AdCount { get; private init; } = 1;
    public AdOrientation Orientation { get; private init; }
    public string UserID { get; private init; } = "";
    public string MediaExtra { get; private init; } = "";

    public sealed class Builder
    {
        /// <summary>
        /// The strings start empty and the sizes at zero, so Build works with setters left out; the
        /// orientation then stays Vertical, the enum's zero value.
        /// </summary>
        private string _codeId = "", _userId = "", _mediaExtra = "";
        private bool _deepLink;
        private int _imageW, _imageH, _count = 1;
        private float _expressW, _expressH;
        private AdOrientation _orientation;

        public Builder SetCodeId(string codeId) { _codeId = codeId; return this; }
        public Builder SetSupportDeepLink(bool support) { _deepLink = support; return this; }
        public Builder SetImageAcceptedSize(int width, int height) { _imageW = width; _imageH = height; return this; }
        public Builder SetExpressViewAcceptedSize(float width, float height) { _expressW = width; _expressH = height; return this; }
        /// <summary>
        /// Stored unchecked; the lower limit of one is applied by AdNative when it loads banners.
        /// </summary>
        public Builder SetAdCount(int count) { _count = count; return this; }
        public Builder SetOrientation(AdOrientation orientation) { _orientation = orientation; return this; }
        public Builder SetUserID(string userId) { _userId = userId; return this; }
        public Builder SetMediaExtra(string extra) { _mediaExtra = extra; return this; }

        /// <summary>
        /// Copies the current values into a new slot on each call. The builder keeps its state, so
        /// it can be changed and built again without altering earlier slots, and values not set
        /// anew carry over.
        /// </summary>
        public AdSlot Build() => new()
        {
            CodeId = _codeId,
            SupportDeepLink = _deepLink,
            ImageAcceptedWidth = _imageW,
            ImageAcceptedHeight = _imageH,
            ExpressViewAcceptedWidth = _expressW,
            ExpressViewAcceptedHeight = _expressH,
            AdCount = _count,
            Orientation = _orientation,
            UserID = _userId,
            MediaExtra = _mediaExtra,
        };
    }
}
