/*
 * Fixes the generic listener's types to Vector3Value and Vector3, adding no behaviour.
 */
using System.Numerics;

namespace Quarnel.Core.Values;

public class Vector3Listener : GenericValueListener<Vector3Value, Vector3>
{
}
