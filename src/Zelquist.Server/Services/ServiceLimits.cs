/*
 * Limits how often a client address may call the HTTP services and how large a body may be.
 * AddServiceLimits registers a policy that counts requests per address key in one-minute windows
 * and answers the refused ones with status 429 and a JSON error. The body helpers work apart from
 * it: an endpoint calls ReadBodyAsync and, on null, answers with TooLarge for the same maxBytes.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Zelquist.Core.online.services;
using Zelquist.Server.Edge;

namespace Zelquist.Server.Services;

/// <summary>The per-address request limit of the HTTP services (all but the configuration) and reading bodies within a size.</summary>
public static class ServiceLimits
{
    public const string Policy = "services";

    public static IServiceCollection AddServiceLimits(this IServiceCollection services, ServicesOptions options)
    {
        services.AddRateLimiter(limiter =>
        {
            limiter.AddPolicy(Policy, context =>
            {
                var address = context.Connection.RemoteIpAddress;
                var rules = context.RequestServices.GetRequiredService<AddressRules>();
                if (address is null || rules.IsUncounted(address)) return RateLimitPartition.GetNoLimiter("exempt");
                // The options are built only when a key has no limiter yet, not per request. The
                // limiter rejects a permit limit below 1, so a setting of 0 still allows one
                // request a minute. With no queue, requests over the limit are refused at once.
                return RateLimitPartition.GetFixedWindowLimiter(AddressRules.Key(address).ToString(), _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = Math.Max(1, options.RequestsPerMinute),
                    Window = TimeSpan.FromMinutes(1),
                    QueueLimit = 0,
                });
            });
            limiter.OnRejected = async (rejected, cancel) =>
            {
                var response = rejected.HttpContext.Response;
                response.StatusCode = StatusCodes.Status429TooManyRequests;
                // Rounded up so that a client does not come back too early: 12.3 seconds are sent
                // as 13.
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                    response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                response.ContentType = "application/json";
                await response.WriteAsync(new ServiceError(ServiceError.TooManyRequests, "too many requests from this address; try again later").ToJson(), cancel);
            };
        });
        return services;
    }

    /// <summary>The request body, or null when it is longer than <paramref name="maxBytes"/> (read no further than that).</summary>
    public static async Task<byte[]?> ReadBodyAsync(HttpRequest request, int maxBytes, CancellationToken cancel)
    {
        // A request that declares no length has null here, which compares as false, so the loop
        // below must count as well.
        if (request.ContentLength > maxBytes) return null;
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, cancel)) > 0)
        {
            // Checked before writing, so the buffer never exceeds maxBytes. With a limit of 10000,
            // reads of 8192 and 1808 bytes pass, while 8192 and 1809 give null.
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    public static IResult TooLarge(int maxBytes) =>
        ServiceEndpoints.Refusal(StatusCodes.Status413PayloadTooLarge, ServiceError.TooLarge, $"the body may hold at most {maxBytes} bytes");
}
