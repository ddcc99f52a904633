using System;
using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Content.Templates.Vehicles;

/// <summary>
/// The vehicle templates, built once and shared by every world (templates belong to none). Register
/// <see cref="Networked"/> as spawnable templates on every peer.
/// </summary>
public static class VehicleTemplates
{
    private static readonly Lazy<GameObject> CarWreckTemplate = new(CarTemplate.BuildWreck);
    private static readonly Lazy<GameObject> SkidMarkTemplate = new(CarTemplate.BuildSkidMark);
    private static readonly Lazy<GameObject> CarTemplateValue = new(() => CarTemplate.Build(CarWreckTemplate.Value, SkidMarkTemplate.Value));
    private static readonly Lazy<GameObject> CrateTemplate = new(SupplyCrateTemplate.Build);
    private static readonly Lazy<GameObject> AirplaneTemplateValue = new(() => AirplaneTemplate.Build(CrateTemplate.Value));

    public static GameObject Car => CarTemplateValue.Value;

    public static GameObject CarWreck => CarWreckTemplate.Value;

    public static GameObject SkidMark => SkidMarkTemplate.Value;

    public static GameObject Airplane => AirplaneTemplateValue.Value;

    public static GameObject SupplyCrate => CrateTemplate.Value;

    /// <summary>The templates the server spawns on every peer.</summary>
    public static IReadOnlyList<GameObject> Networked => [Car, Airplane, SupplyCrate];
}
