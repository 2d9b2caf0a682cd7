/*
 * Serves the one POST endpoint that turns a coupon code into items and coins for a logged-in
 * account. RedeemAsync settles session, rate limits, body, code and catalogue version in that
 * order, and each failure returns its own reply. Only then does one store call decide the outcome,
 * which becomes either an error reply or the granted items with the new balance.
 */
using Kaldrix.Online.Backend;
using Kaldrix.Server.Backend.Coupons;
using Kaldrix.Server.Backend.Security;
using Kaldrix.Server.Backend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kaldrix.Server.Backend.Routes;

/// <summary>Coupon redemption against a catalogue version.</summary>
internal static class CouponRoutes
{
    public static void Map(WebApplication app, BackendServices s) =>
        app.MapPost(BackendRoutes.RedeemCoupon, Api.Handler(http => RedeemAsync(http, s)));

    private static async Task<IResult> RedeemAsync(HttpContext http, BackendServices s)
    {
        var (accountId, error) = await Api.AuthenticateAsync(http, s);
        if (error is not null)
            return error;
        // The account limit is asked only when the address limit lets the request through, because
        // ?? stops at the first 429 reply; null from both means go on.
        if ((Api.Limit(http, s, "coupon-ip", Api.ClientIp(http), s.Options.RateLimits.CouponPerIp)
             ?? Api.Limit(http, s, "coupon-account", accountId!, s.Options.RateLimits.CouponPerAccount)) is { } limited)
            return limited;
        var (body, bodyError) = await Api.ReadJsonAsync(http, BackendJsonContext.Default.RedeemCouponRequest);
        if (bodyError is not null)
            return bodyError;
        // From here on the out value is used, not the raw text of the body.
        if (InputRules.CouponCode(body!.CouponCode, out var code) is { } invalid)
            return Api.Invalid(invalid);
        if (body.CatalogVersion is null)
            return Api.Missing("catalogVersion");
        if (body.CatalogVersion != CoinCatalogue.CatalogVersion)
            return Api.Invalid($"Unknown catalogue version \"{body.CatalogVersion}\".");

        // The coin rule is handed over as a delegate, so the store gets it without a catalogue of
        // its own.
        var (outcome, grants, balance) = await s.Store.RedeemCouponAsync(code, body.CatalogVersion, accountId!, s.Now,
            CoinCatalogue.CoinsOf, http.RequestAborted);
        // The last arm serves Redeemed, whose values go unused; a new outcome needs its own arm
        // above it.
        var (status, errorCode, text) = outcome switch
        {
            RedeemOutcome.NotFound => (StatusCodes.Status404NotFound, BackendErrorCodes.CouponNotFound,
                "This coupon code is not valid."),
            RedeemOutcome.Expired => (StatusCodes.Status410Gone, BackendErrorCodes.CouponExpired, "This coupon has expired."),
            RedeemOutcome.UsedUp => (StatusCodes.Status410Gone, BackendErrorCodes.CouponUsedUp,
                "This coupon has been used up."),
            RedeemOutcome.AlreadyRedeemed => (StatusCodes.Status409Conflict, BackendErrorCodes.CouponAlreadyRedeemed,
                "You have already redeemed this coupon."),
            _ => (StatusCodes.Status200OK, "", ""),
        };
        if (outcome != RedeemOutcome.Redeemed)
            return Api.Error(status, errorCode, text);

        s.Logger.LogInformation("Account {AccountId} redeemed a coupon", accountId);
        // A granted class the catalogue does not list is still reported, with the class name
        // standing as its item id too, so no grant is dropped from the reply.
        var items = grants.Select(g => CoinCatalogue.FindByClass(g) is { } item
                ? new GrantedItem(item.ItemId, item.ItemClass, CoinCatalogue.CatalogVersion)
                : new GrantedItem(g, g, CoinCatalogue.CatalogVersion))
            .ToArray();
        return Api.Ok(new RedeemCouponResult(items, CoinCatalogue.CoinsOf(grants), balance),
            BackendJsonContext.Default.RedeemCouponResult);
    }
}
