using Redline.Platform.Widgets;

namespace Redline.Game.Vehicles;

/// <summary>The race view's cameras and map as <see cref="RaceCameras.Build"/> made them.</summary>
public sealed record RaceCameraRig(
    ChaseCamera Chase,
    CameraSwitcher Switcher,
    FollowCamera Mirror,
    Image MirrorImage,
    OverheadMap Map,
    Image MapImage,
    MapCompass Compass);
