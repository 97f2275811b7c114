/*
 * Tags an asset address so that requesting it as another kind fails.
 */
namespace Tarnwick.Platform.Assets;

internal enum AssetEntryKind
{
    Scene,
    Template,
    Picture,
}
