/*
 * Runs each GET as a task that waits at a gate, starts the request and then polls once per step
 * until a result arrives. The tasks share the two counters and the limit. The limit is reread
 * while waiting, so changing it also affects requests already held.
 */
using System.Collections;
using Quillon.Platform;

namespace Quillon.Player.Resources;

public sealed partial class ProductionResProvider
{
    /// <summary>Runs asset GETs as frame-stepped tasks, starting one while at most <see cref="limit"/> others run.</summary>
    public sealed class Downloader : Component
    {
        /// <summary>Below 1: no gate.</summary>
        public int limit;

        public int ActiveCount { get; private set; }

        /// <summary>Requests held at the gate.</summary>
        public int WaitingCount { get; private set; }

        public void Request(string url, IReadOnlyList<KeyValuePair<string, string?>>? headers,
            Action<byte[], IReadOnlyDictionary<string, string>> onLoaded, Action<string> onFail) =>
            StartTask(Run(url, headers, onLoaded, onFail));

        private IEnumerator Run(string url, IReadOnlyList<KeyValuePair<string, string?>>? headers,
            Action<byte[], IReadOnlyDictionary<string, string>> onLoaded, Action<string> onFail)
        {
            // The test is greater-than: with limit 2, a request starts at ActiveCount 0, 1 or 2,
            // so three can run together.
            if (limit >= 1 && ActiveCount > limit)
            {
                WaitingCount++;
                while (limit >= 1 && ActiveCount > limit)
                    yield return null;
                WaitingCount--;
            }
            ActiveCount++;
            HttpResult? result = null;
            ResourceHttp.Get(url, headers, r => result = r);
            while (result is null)
                yield return null;
            try
            {
                if (result.Ok)
                    onLoaded(result.Body!, result.Headers);
                else
                    onFail(result.Error!);
            }
            finally
            {
                // Released after the callback, even if it throws; a request started inside the
                // callback still counts this one as active.
                ActiveCount--;
            }
        }
    }
}
