/*
 * Consent states, of which only NotRequired and Obtained let ads be requested.
 */
namespace Quarnel.Monetization.Sdk;

public enum ConsentStatus
{
    Unknown,
    NotRequired,
    Required,
    Obtained,
}
